/*
 * Fills the hub's plate from the account in one pass: Refresh finds the user's current world, then
 * the current stage inside it, and derives the two texts and the endless mark from that pair. The
 * character image comes separately, from the selected class id. The component caches nothing, so a
 * new stage or selection shows only after another Refresh.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>The hub's plate of the account's current chapter and stage, with the selected character.</summary>
public sealed class UIPPlateStageInformation : Component
{
    public Entity? QuestionMark { get; set; }
    public Entity? InfinityMark { get; set; }
    public Label? AreaName { get; set; }
    public Label? StageName { get; set; }
    public Image? CharacterThumb { get; set; }

    public void Refresh()
    {
        User? user = AccountManager.CurrentUser?.Data;
        StageManager stages = StageManager.Instance;
        WorldData? world = user is null ? null : stages.GetCurrentWorldForUser(user);
        // Without a user or a world the plate keeps whatever it showed before.
        if (user is null || world is null)
            return;
        int worldIndex = stages.GetIndexOfWorld(world);
        StageData? target = stages.GetCurrentStageForUser(user, world);
        List<StageData> worldStages = UIPPageStory.StagesInOrder(world);
        // FindIndex gives -1 for a target outside the ordered list, and Max turns that into 0, so
        // a missing or unlisted stage shows as the first. A target third in the list gives
        // position 2 and the number 3 in the text.
        int position = target is null ? 0 : Math.Max(0, worldStages.FindIndex(s => s.Id == target.Id));
        if (AreaName is not null)
            AreaName.Text = TextTranslation.TryTranslation("${stages.result.chapter}", worldIndex + 1).ToUpper(CultureInfo.InvariantCulture);
        if (StageName is not null)
            StageName.Text = TextTranslation.TryTranslation("${unlock.stage.prefix}", position + 1).ToUpper(CultureInfo.InvariantCulture);
        if (CharacterThumb is not null
            && CharacterDataManager.Instance.GetInfo(CharacterDataManager.Instance.SelectedMagicClassId) is { } character)
        {
            CharacterThumb.Sprite = Sprites.Load(character.CharacterResourcePath);
            CharacterThumb.Color = Color.White;
        }
        bool endless = target is not null && target.Id == world.InfiniteStageId;
        InfinityMark?.SetActive(endless);
        QuestionMark?.SetActive(!endless);
    }
}
