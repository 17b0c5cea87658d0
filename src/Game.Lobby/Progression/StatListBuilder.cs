using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// Builds a stat list in code: a column of rows, each an effect icon, the two bars (the next grade's bar behind,
/// the current one over it) and the effect's text. Copies the list makes later are built the same way.
/// </summary>
public static class StatListBuilder
{
    public const float RowHeight = 78f;

    public static UIPListAbilityInfo Build(RectTransform area, float width)
    {
        RectTransform column = UILook.Fill(area, "Rows");
        VerticalLayoutGroup layout = column.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        UIPListAbilityInfo list = area.Entity.AddComponent<UIPListAbilityInfo>();
        list.StatProgress = Row(column, width);
        list.MakeRow = parent => Row(parent, width);
        list.StatProgress.Entity.SetActive(false);
        return list;
    }

    /// <summary>The same list in a scroll view over <paramref name="area"/>, for lists longer than the area.</summary>
    public static UIPListAbilityInfo BuildScrolling(RectTransform area, float width, out ScrollRect scroll)
    {
        area.Entity.AddComponent<RectMask>();
        scroll = area.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = area.CreateChild("Content");
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        VerticalLayoutGroup layout = content.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        UIPListAbilityInfo list = area.Entity.AddComponent<UIPListAbilityInfo>();
        list.StatProgress = Row(content, width);
        list.MakeRow = parent => Row(parent, width);
        list.StatProgress.Entity.SetActive(false);
        return list;
    }

    public static UIPStatProgress Row(RectTransform column, float width)
    {
        RectTransform rect = column.CreateChild("StatProgress");
        rect.SizeDelta = new Vector2(width, RowHeight);
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        UIPStatProgress row = rect.Entity.AddComponent<UIPStatProgress>();
        RectTransform icon = LobbyLook.TopLeft(rect, "Icon", 10f, 11f, new Vector2(56f, 56f));
        row.StatImage = RewardLook.Picture(icon);
        RectTransform text = LobbyLook.TopLeft(rect, "Text", 78f, 6f, new Vector2(width - 90f, 44f));
        row.SmallNextStatText = RewardLook.Text(text, 26f, UILook.TextColor, TextAnchor.MiddleLeft);
        RectTransform next = LobbyLook.TopLeft(rect, "NextBar", 78f, 54f, new Vector2(width - 96f, 14f));
        row.StatProgressNext = RewardLook.Bar(next, RewardLook.NextFill, 2f);
        RectTransform now = LobbyLook.TopLeft(rect, "Bar", 78f, 54f, new Vector2(width - 96f, 14f));
        row.StatProgress = RewardLook.Bar(now, RewardLook.Accent, 2f);
        // The current bar's track must not hide the next bar's fill beneath it.
        if (now.Entity.GetComponent<Image>() is { } track)
            track.Color = track.Color.WithAlpha(0f);
        return row;
    }
}
