/*
 * Fills one artifact entry from an artifact id and forwards its selection. The caller stores the
 * id with SetSheetTagInt and then runs Start_Artifact, which makes it the applied id and redraws
 * the entry; setting the id alone changes nothing on screen. Button_Select is separate from that
 * id: it hands the entity's own tag to the manager component found on Obj_MainCamera.
 */
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// One entry of the run's artifact sheet: the artifact's portrait, name, rarity letter in its name's colour and its
/// effects for the player, or the empty placeholder. Selecting it passes its tag on, where nothing follows.
/// </summary>
public sealed class X_Select_Artifact : Component
{
    public Entity? Obj_MainCamera { get; set; }
    public Entity? Obj_ArtifactSheet { get; set; }
    public Entity? Obj_ArtifactPortrait_Empty { get; set; }
    public ISpriteSource? Sprite_Trans { get; set; }
    public Image? Img_ArtifactSheet { get; set; }
    public Image? Img_ArtifactPortrait { get; set; }
    public Label? Text_ArtifactName { get; set; }
    public Label? Text_ArtifactEffect { get; set; }
    public Label? Text_ArtifactGrade { get; set; }
    public int Apply_ArtifactID { get; private set; }
    public int SheetTagInt { get; private set; }

    public void SetSheetTagInt(int _artifactID) => SheetTagInt = _artifactID;

    public void Start_Artifact()
    {
        // Texts and portrait are reset before the early returns below, so an entry that is filled
        // again keeps nothing of its previous artifact.
        SetText(Text_ArtifactName, "");
        SetText(Text_ArtifactEffect, "");
        SetText(Text_ArtifactGrade, "");
        if (Img_ArtifactPortrait is not null)
            Img_ArtifactPortrait.Sprite = Sprite_Trans;
        if (Obj_ArtifactSheet?.GetComponent<Button>() is { } button)
            button.Interactable = true;
        Apply_ArtifactID = SheetTagInt;
        // Id 0 means an empty entry: the placeholder is shown and the texts stay blank.
        if (Apply_ArtifactID == 0)
        {
            Obj_ArtifactPortrait_Empty?.SetActive(true);
            return;
        }
        Obj_ArtifactPortrait_Empty?.SetActive(false);
        // An id without a data row also ends blank, but with the placeholder already hidden.
        if (ArtifactDataManager.Instance.GetArtifactGeneral(Apply_ArtifactID) is not { } row)
            return;
        string name = TextTranslation.TryTranslation(row.ArtifactName);
        SetText(Text_ArtifactName, name);
        string letter = ArtifactUtil.GetRarityText(row.Rarity);
        // The rarity letter borrows the colour code found in the translated name. If that code
        // were #FFAA00 and the letter S, the text would be <color=#FFAA00>S</color>; without a
        // code the letter is written untagged.
        string colour = name.FindColorCode();
        SetText(Text_ArtifactGrade, colour.Length > 0 ? "<color=" + colour + ">" + letter + "</color>" : letter);
        SetText(Text_ArtifactEffect, AbilityEffectExtension.GetEffectValueDescription(ArtifactController.Instance.GetUserArtifactBenefits(Apply_ArtifactID), "\n", false));
        if (Img_ArtifactPortrait is not null)
            Img_ArtifactPortrait.Sprite = UIPSlotArtifactSimple.Portrait(Apply_ArtifactID);
    }

    /// <summary>
    /// Does nothing when the camera object or its manager component is absent.
    /// </summary>
    public void Button_Select() =>
        Obj_MainCamera?.GetComponent<V_Artifact_Manager>()?.Button_ArtifactSheetSelect(Entity.Tag);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
