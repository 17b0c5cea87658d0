/*
 * Lays out a book entry in code and returns its UIBookItem with frames, labels and rarity marks
 * connected, ready for SetSource. All sizes derive from the entry's size and the name's font size.
 * The entry shows no content until a source is set, because Build only prepares the parts that
 * UIBookItem later switches and fills.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Book;

/// <summary>Builds one entry of a book list, as the lobby's book and the run's pages show it.</summary>
public static class UIBookItemTemplate
{
    /// <summary>Each picture frame's colour and the kinds of entry it is for.</summary>
    public static readonly (Color Color, AbilityType.Enumeration[] Types)[] Frames =
    [
        (Color.FromBytes(92, 120, 200), [AbilityType.Enumeration.Magic]),
        (Color.FromBytes(86, 160, 110), [AbilityType.Enumeration.Skill]),
        (Color.FromBytes(200, 120, 220), [AbilityType.Enumeration.Unique]),
        (Color.FromBytes(236, 186, 84), [AbilityType.Enumeration.Obelisk]),
        (Color.FromBytes(200, 110, 70), [AbilityType.Enumeration.Artifact]),
        (Color.FromBytes(120, 130, 150), [AbilityType.Enumeration.Item]),
    ];

    /// <summary>The rarity marks C, B, A and S with their colours.</summary>
    public static readonly (string Letter, Color Color)[] RarityMarks =
    [
        ("C", Color.FromBytes(150, 156, 170)), ("B", Color.FromBytes(86, 160, 220)), ("A", Color.FromBytes(180, 110, 230)), ("S", Color.FromBytes(240, 176, 60)),
    ];

    /// <summary>A book entry of the given size: the framed picture at its left, the texts and marks beside it.</summary>
    public static UIBookItem Build(RectTransform parent, Vector2 size, float nameSize, float descSize)
    {
        RectTransform rect = parent.CreateChild("UIBookItem");
        rect.SizeDelta = size;
        Image back = UILook.Area(rect, LobbyLook.PlateColor, roundedCorners: true);
        UIBookItem item = rect.Entity.AddComponent<UIBookItem>();
        // The square picture keeps 14 free above and below, and the texts start 16 to its right. A
        // size of 600 by 128 gives a picture of 100, textX 130 and textWidth 456, which leaves 14
        // at the right edge.
        float picture = size.Y - 28f, textX = picture + 30f, textWidth = size.X - textX - 14f;
        // The frames lie on top of each other at the same place. Each slot shows itself only for
        // its own kinds, so a kind listed in two frames would show both, and a kind in none would
        // have no picture.
        foreach ((Color color, AbilityType.Enumeration[] types) in Frames)
        {
            RectTransform frame = LobbyLook.TopLeft(rect, "Frame" + types[0], 14f, 14f, new Vector2(picture, picture));
            UILook.Area(frame, color, roundedCorners: true, raycast: false);
            RectTransform inner = UILook.Fill(frame, "Inner");
            inner.Stretch(6f, 6f, 6f, 6f);
            UILook.Area(inner, UILook.FieldColor, roundedCorners: true, raycast: false);
            RectTransform iconRect = UILook.Fill(inner, "Icon");
            iconRect.Stretch(6f, 6f, 6f, 6f);
            UIBookItemSlot slot = frame.Entity.AddComponent<UIBookItemSlot>();
            // A list of its own for each slot, so changing one slot's kinds does not touch the
            // shared Frames table.
            slot.AbilityTypes = new List<AbilityType.Enumeration>(types);
            slot.Icon = UILook.Area(iconRect, Color.White, raycast: false);
            slot.Icon.PreserveAspect = true;
            item.Slots.Add(slot);
        }
        item.Name = LobbyLook.Text(LobbyLook.TopLeft(rect, "Name", textX, 8f, new Vector2(textWidth - 100f, nameSize + 14f)), nameSize, TextAnchor.MiddleLeft, UILook.TextColor);
        // Starts 2 below the name's box, which ends at nameSize + 22, and stops 6 above the
        // entry's lower edge.
        Label desc = LobbyLook.Text(LobbyLook.TopLeft(rect, "Desc", textX, nameSize + 24f, new Vector2(textWidth, size.Y - nameSize - 30f)), descSize, TextAnchor.UpperLeft, LobbyLook.Muted);
        desc.WordWrap = true;
        item.Desc = desc;
        // Ends 80 from the right edge, 10 short of the rarity mark that starts at 70. The Stars
        // list is left empty here, so the grade shows as text alone.
        item.Grade = LobbyLook.Text(LobbyLook.TopLeft(rect, "Grade", size.X - 150f, 8f, new Vector2(70f, nameSize + 10f)), nameSize - 4f, TextAnchor.MiddleRight, LobbyLook.Accent);
        // The marks must be added in the order C, B, A, S, because UIBookItem picks them by rarity
        // minus 1.
        for (int i = 0; i < RarityMarks.Length; i++)
        {
            RectTransform mark = LobbyLook.TopLeft(rect, "Rarity" + RarityMarks[i].Letter, size.X - 70f, 10f, new Vector2(56f, nameSize + 8f));
            UILook.Area(mark, RarityMarks[i].Color, roundedCorners: true, raycast: false);
            LobbyLook.Text(UILook.Fill(mark, "Letter"), nameSize - 4f, TextAnchor.MiddleCenter, UILook.TextDark).Text = RarityMarks[i].Letter;
            mark.Entity.SetActive(false);
            item.Rarities.Add(mark.Entity);
        }
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = back;
        // Bound to the item and not to a source, so one listener serves whichever entry the item
        // holds at the time of the tap.
        button.OnClick.AddListener(item.Click);
        return item;
    }
}
