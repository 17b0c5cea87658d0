using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>The magic book's taps: an obelisk opens its description panel, without the fuse and decline buttons.</summary>
public sealed class UIMagicBookItemClickHandler : UIBookItemClickHandler
{
    public UIAbilityFunctionPanel? AbilityFunctionPanel;

    public override void HandleClick(UIBookItemSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Raw is not ObeliskInGameGeneral obelisk || !AbilityFunctionPanel.IsAlive())
            return;
        AbilityFunctionPanel.SetAbilityFunction(obelisk.AbilityId);
        AbilityFunctionPanel.SetButtons(false);
        AbilityFunctionPanel.Entity.SetActive(true);
    }
}
