using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// Builds the shared picture holder, Templates/UIResource, loading every picture by its resource path under
/// "SpriteData/Sprite_UI" and "SpriteData/Sprite_Portrait"; a picture not yet drawn is the engine's placeholder,
/// named like the picture, so lookups by name already work.
/// </summary>
public static class UIResourceTemplate
{
    public const string Path = "Templates/UIResource";
    public const string UiFolder = "SpriteData/Sprite_UI/";
    public const string PortraitFolder = "SpriteData/Sprite_Portrait/";

    /// <summary>Speakers 1 to 27 of the story; slot 0 stays empty.</summary>
    public const int PortraitCount = 28;

    /// <summary>Normal, sad, smile and the three emoji, in emotion order.</summary>
    public static readonly string[] FaceNames = ["normal", "sad", "smile", "exclamation", "question", "heart"];

    public const int ArtifactRarities = 4;
    public const int ArtifactBoxes = 3;

    public static void Register() => Templates.Register(Path, Build);

    private static void Build(Entity root)
    {
        UIResource shared = root.AddComponent<UIResource>();
        shared.CoinIcon = Ui("ui_icon_coin");
        shared.CashIcon = Ui("ui_icon_cash");
        shared.MasteryIcon = Ui("ui_icon_mastery_point");
        shared.QuestTicketIcon = Ui("ui_icon_quest_ticket");
        shared.RerollTicketIcon = Ui("ui_icon_reroll_ticket");
        shared.ExpPotionIcon = Ui("ui_icon_exp_potion");
        shared.ArtifactSlot = Ui("ui_icon_artifact_slot");
        shared.DailyQuestSlot = Ui("ui_icon_daily_quest_slot");
        shared.AdFree = Ui("ui_icon_ad_free");

        shared.ArtifactShards = new ISpriteSource?[ArtifactRarities];
        for (int rarity = 1; rarity <= ArtifactRarities; rarity++)
            shared.ArtifactShards[rarity - 1] = Ui(UIResource.ShardName(rarity));

        shared.ArtifactBox = new ISpriteSource?[ArtifactBoxes];
        shared.ArtifactBoxOpen = new ISpriteSource?[ArtifactBoxes];
        for (int box = 0; box < ArtifactBoxes; box++)
        {
            shared.ArtifactBox[box] = Ui("ui_artifact_box_" + (box + 1).ToString("00", CultureInfo.InvariantCulture));
            shared.ArtifactBoxOpen[box] = Ui("ui_artifact_box_open_" + (box + 1).ToString("00", CultureInfo.InvariantCulture));
        }

        shared.StandingPortrait = new ISpriteSource?[PortraitCount];
        for (int speaker = 1; speaker < PortraitCount; speaker++)
            shared.StandingPortrait[speaker] = GameSprite.Load(PortraitFolder + "portrait_" + speaker.ToString("00", CultureInfo.InvariantCulture));

        shared.StandingFace = new ISpriteSource?[FaceNames.Length];
        for (int face = 0; face < FaceNames.Length; face++)
            shared.StandingFace[face] = GameSprite.Load(PortraitFolder + "face_" + FaceNames[face]);
    }

    private static ISpriteSource? Ui(string name) => GameSprite.Load(UiFolder + name);
}
