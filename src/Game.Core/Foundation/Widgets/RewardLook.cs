using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// The look the reward displays and the top bar share: a gold accent on the overlay's dark panels, bars with a dark
/// track, and the few builders their templates are made of.
/// </summary>
public static class RewardLook
{
    public static readonly Color Accent = Color.FromBytes(236, 186, 84);
    public static readonly Color BarTrack = Color.FromBytes(18, 20, 32);
    public static readonly Color ExpFill = Color.FromBytes(104, 196, 236);
    public static readonly Color NextFill = Color.FromBytes(112, 214, 126);
    public static readonly Color Glow = Color.FromBytes(255, 236, 170, 90);
    public static readonly Color Green = Color.FromBytes(112, 232, 120);

    /// <summary>A child <paramref name="width"/> by <paramref name="height"/> centred at (<paramref name="x"/>, <paramref name="y"/>) from the parent's centre.</summary>
    public static RectTransform At(RectTransform parent, string name, float x, float y, float width, float height) =>
        UILook.Centered(parent, name, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A picture that keeps its aspect and lets the pointer through.</summary>
    public static Image Picture(RectTransform rect, ISpriteSource? sprite = null)
    {
        Image image = UILook.Area(rect, Color.White, raycast: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A label that shrinks to fit its rectangle.</summary>
    public static Label Text(RectTransform rect, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Label label = UILook.Text(rect, size, alignment, color);
        label.Overflow = TextOverflow.Shrink;
        return label;
    }

    /// <summary>A bar the player cannot drag: a rounded track with a fill in <paramref name="fill"/>.</summary>
    public static Slider Bar(RectTransform track, Color fill, float inset = 4f)
    {
        UILook.Area(track, BarTrack, roundedCorners: true, raycast: false);
        RectTransform fillArea = UILook.Fill(track, "FillArea");
        fillArea.Stretch(inset, inset, inset, inset);
        RectTransform fillRect = UILook.Fill(fillArea, "Fill");
        UILook.Area(fillRect, fill, roundedCorners: true, raycast: false);
        Slider bar = track.Entity.AddComponent<Slider>();
        bar.FillRect = fillRect;
        bar.Interactable = false;
        bar.Transition = SelectionTransition.None;
        bar.Configure(0f, 1f, 0f);
        return bar;
    }

    /// <summary>The confirm button along the bottom of a reward panel; it calls <paramref name="onClick"/>.</summary>
    public static Button ConfirmButton(RectTransform parent, float y, Action onClick, string key = "${system.common.button.confirm}")
    {
        RectTransform rect = At(parent, "ConfirmButton", 0f, y, 300f, 96f);
        Button button = UILook.Button(rect, UILook.ConfirmColor, out Label label);
        LobbyLook.Translated(label, key);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded panel centred on the parent.</summary>
    public static RectTransform Panel(RectTransform parent, string name, float y, float width, float height)
    {
        RectTransform panel = At(parent, name, 0f, y, width, height);
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        return panel;
    }
}
