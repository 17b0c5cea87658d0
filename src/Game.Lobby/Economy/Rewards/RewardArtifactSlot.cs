using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Builds the artifact slot the reward displays show: the tile with its shard bar, the artifact's name beside it and
/// what it does under the name, always shown (a reward is looked at, not picked).
/// </summary>
public static class RewardArtifactSlot
{
    public static UIPSlotArtifactToggle Build(RectTransform rect)
    {
        UIPSlotArtifactToggle toggle = rect.Entity.AddComponent<UIPSlotArtifactToggle>();
        UILook.Area(rect, UILook.FieldColor.WithAlpha(0.7f), roundedCorners: true, raycast: false);
        float side = rect.Size.Y - 16f;
        var left = new Vector2(0f, 0.5f);
        RectTransform tile = rect.CreateChild("Slot");
        tile.SetPlacement(left, left, left, new Vector2(8f, 0f), new Vector2(side, side));
        toggle.Slot = UIPSlotArtifactSimple.Create(tile, withShards: true);

        float textWidth = rect.Size.X - side - 32f;
        toggle.TextName = RewardLook.Text(LobbyLook.TopLeft(rect, "TextName", side + 22f, 10f, new Vector2(textWidth, 44f)), 32f, UILook.TextColor, TextAnchor.MiddleLeft);
        toggle.TextName.WordWrap = false;
        RectTransform effect = LobbyLook.TopLeft(rect, "EffectParent", side + 22f, 58f, new Vector2(textWidth, rect.Size.Y - 68f));
        toggle.TextEffect = UILook.Text(UILook.Fill(effect, "TextEffect"), 24f, TextAnchor.UpperLeft, RewardLook.Green);
        toggle.TextEffect.Overflow = TextOverflow.Shrink;
        toggle.EffectParent = effect.Entity;
        return toggle;
    }
}
