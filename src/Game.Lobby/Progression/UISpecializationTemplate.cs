using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>Builds the specialisation widgets in code: a slot (tinted icon, lock, "new" badge) and the panel.</summary>
public static class UISpecializationTemplate
{
    public const float CellSize = 104f;

    public static UISpecializationInfoCell Cell(RectTransform parent, string name, Action? afterClick = null)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SizeDelta = new Vector2(CellSize, CellSize);
        Image frame = UILook.Area(rect, UILook.FieldColor, roundedCorners: true);
        UISpecializationInfoCell cell = rect.Entity.AddComponent<UISpecializationInfoCell>();
        cell.Thumbnail = RewardLook.Picture(UILook.Centered(rect, "Thumbnail", Vector2.Zero, new Vector2(CellSize - 16f, CellSize - 16f)));
        RectTransform locked = UILook.Fill(rect, "Locked");
        UILook.Area(locked, UILook.Dim, roundedCorners: true, raycast: false);
        RewardLook.Text(UILook.Fill(locked, "Mark"), 44f, LobbyLook.Muted).Text = "\u2716";
        cell.Locked = locked.Entity;
        RectTransform badge = UILook.Centered(rect, "BadgeNew", new Vector2(CellSize / 2f - 12f, CellSize / 2f - 12f), new Vector2(26f, 26f));
        Image dot = UILook.Area(badge, Color.FromBytes(230, 70, 70), raycast: false);
        dot.Sprite = UISprite.RoundedRectangle(13);
        // The "new" mark shows only once a specialisation filled in says so; an empty or locked slot has none.
        badge.Entity.SetActive(false);
        cell.BadgeNew = badge.Entity;
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(cell.OnClickCell);
        if (afterClick is not null)
            button.OnClick.AddListener(afterClick);
        return cell;
    }

    /// <summary>The panel, hidden, over the whole of <paramref name="parent"/>; its close button closes it.</summary>
    public static UISpecializationInfo Panel(RectTransform parent)
    {
        RectTransform root = UILook.Fill(parent, "SpecializationInfo");
        UILook.Area(root, UILook.Dim);
        UISpecializationInfo panel = root.Entity.AddComponent<UISpecializationInfo>();
        LobbyPageBack.CloseOnBack(root.Entity, panel.Close);
        RectTransform box = RewardLook.Panel(root, "Panel", 0f, 600f, 640f);
        panel.Title = RewardLook.Text(RewardLook.At(box, "Title", 0f, 260f, 540f, 60f), UILook.TitleSize, RewardLook.Accent);
        RectTransform frame = RewardLook.At(box, "Frame", 0f, 140f, 150f, 150f);
        UILook.Area(frame, UILook.FieldColor, roundedCorners: true, raycast: false);
        panel.Thumbnail = RewardLook.Picture(RewardLook.At(frame, "Thumbnail", 0f, 0f, 130f, 130f));
        RectTransform text = RewardLook.At(box, "Description", 0f, -100f, 540f, 300f);
        panel.Description = UILook.Text(text, UILook.SmallSize, TextAnchor.UpperCenter, UILook.TextColor);
        panel.Description.Overflow = TextOverflow.Shrink;
        RewardLook.ConfirmButton(box, -250f, panel.Close, "${system.common.button.close}");
        root.Entity.SetActive(false);
        return panel;
    }
}
