using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.Abilities.AbilityTemplates;

/// <summary>
/// The Luna rage in the battle scene: the hazard on the run controller's entity, its strike effect, and its overlay
/// on the run's canvas: the screen-wide rage picture with its animation and, under the heads-up strip, the speech
/// line on a dark panel so it reads over the busy field. The overlay is hidden until a rage shows it.
/// </summary>
public static class LunaRageTemplate
{
    public const string FxStrikeTemplate = "Templates/Battle/FxLunaStrike";
    public const string OverlayName = "UIPLunaInGameRage";

    private static readonly Color s_speechBacking = new(0.16f, 0.02f, 0.14f, 0.82f);

    /// <summary>Builds the hazard and its overlay under <paramref name="root"/>; returns the hazard.</summary>
    public static AbilityLunaRage Build(RectTransform root, C_Battle_Manager manager, C_Battle_AllyUnit unit)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(manager);
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        AbilityLunaRage rage = manager.Entity.AddComponent<AbilityLunaRage>();
        rage.AllyUnit = unit;
        rage.FxSource = FrameFxTemplates.Register(FxStrikeTemplate, art?.Find("FxLunaStrike"));

        RectTransform overlay = UILook.Fill(root, OverlayName);
        Image picture = UILook.Area(overlay, Color.White, raycast: false);
        BattleAssetEntry? look = art?.Find("LunaRage");
        if (look?.FirstPicture is { } first)
            picture.Sprite = UISprite.Load(first);
        UIPLunaInGameRage events = overlay.Entity.AddComponent<UIPLunaInGameRage>();
        events.Rage = rage;
        events.Picture = picture;
        Animator animator = overlay.Entity.AddComponent<Animator>();
        if (look?.Controller is { } controller)
            animator.Controller = Ondravel.Engine.Resources.Assets.Load<AnimatorController>(controller);

        RectTransform panel = UILook.Centered(overlay, "Speech", new Vector2(0f, 330f), new Vector2(640f, 120f));
        UILook.Area(panel, s_speechBacking, roundedCorners: true, raycast: false);
        RectTransform line = UILook.Fill(panel, "LunaSpeech");
        line.Stretch(24f, 12f, 24f, 12f);
        Label speech = UILook.Text(line, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        speech.Overflow = TextOverflow.Shrink;
        rage.LunaSpeech = speech;

        rage.UIPLunaInGameRage = overlay.Entity;
        overlay.Entity.SetActive(false);
        return rage;
    }
}
