using System.Text.RegularExpressions;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>One effect of a collection tier: its description with the amount, in the reached or the unreached colour, with the level it needs when unreached.</summary>
public sealed partial class UIPPieceBuffStat : Component
{
    public Label? Stat;
    public Label? Condition;
    public Color ColorEnalbed = Color.White;
    public Color ColorDisabled = Color.Gray;

    /// <summary>A description wrapped in one colour tag: the line shows only the text inside, in its own colour.</summary>
    public static readonly Regex colorRegex = ColorTag();

    /// <summary>Whether the last refresh showed the tier as reached.</summary>
    public bool IsEnabled { get; private set; }

    public void Refresh(Reward reward, int conditionLevel, bool enabled)
    {
        IsEnabled = enabled;
        string text = AbilityEffectExtension.GetEffectValueDescription([reward], "\n", false);
        Match match = colorRegex.Match(text);
        if (match.Success)
            text = match.Groups[1].Value;
        if (Stat.IsAlive())
        {
            Stat.Text = text;
            Stat.Color = enabled ? ColorEnalbed : ColorDisabled;
        }
        if (Condition.IsAlive())
            Condition.Text = enabled ? "" : TextTranslation.TryTranslation("${CharacterPossessedEffect.condition}", conditionLevel);
    }

    [GeneratedRegex("<color=.+>(.+)</color>")]
    private static partial Regex ColorTag();
}
