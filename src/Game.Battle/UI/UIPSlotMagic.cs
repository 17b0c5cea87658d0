using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The icon block of an ability card: the portrait, the lock, the mark of a specialisation already taken, and the
/// level or kind marker. The marker has a strip of its own under the portrait, so it never covers the portrait's rim
/// or its corner marks; without a marker the portrait takes the whole block.
/// </summary>
public sealed class UIPSlotMagic : Component
{
    /// <summary>Inset of the portrait inside the block's inner tile.</summary>
    public const float IconInset = 8f;

    /// <summary>Height of the marker's strip under the portrait.</summary>
    public const float LevelStrip = 40f;

    public Image? Icon { get; set; }
    public Entity? Locked { get; set; }
    public Entity? SpecializationMastered { get; set; }
    public Label? Level { get; set; }

    /// <summary>Writes the level or kind marker; the portrait makes room for it only when there is one.</summary>
    public void SetLevel(string text)
    {
        bool shown = text.Length > 0;
        if (Level is not null)
        {
            Level.Text = text;
            Level.Entity.SetActive(shown);
        }
        if (Icon is not null)
            RectTransform.Of(Icon.Entity).Stretch(IconInset, shown ? LevelStrip : IconInset, IconInset, IconInset);
    }

    /// <summary>Builds the block in <paramref name="rect"/>; a core block has a gold frame, an ordinary one a plain one.</summary>
    public static UIPSlotMagic Create(RectTransform rect, bool core)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPSlotMagic slot = rect.Entity.AddComponent<UIPSlotMagic>();
        UILook.Area(rect, core ? Color.FromBytes(240, 186, 64) : Color.FromBytes(92, 100, 128), roundedCorners: true, raycast: false);
        RectTransform inner = UILook.Fill(rect, "Inner");
        inner.Stretch(6f, 6f, 6f, 6f);
        UILook.Area(inner, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform icon = UILook.Fill(inner, "Icon");
        icon.Stretch(IconInset, IconInset, IconInset, IconInset);
        slot.Icon = UILook.Area(icon, Color.White, raycast: false);
        slot.Icon.PreserveAspect = true;

        RectTransform mastered = UILook.Fill(inner, "SpecializationMastered");
        UILook.Area(mastered, new Color(0f, 0f, 0f, 0.45f), roundedCorners: true, raycast: false);
        UILook.Text(UILook.Fill(mastered, "Check"), 64f, TextAnchor.MiddleCenter, Color.FromBytes(120, 230, 120)).Text = "✔";
        mastered.Entity.SetActive(false);
        slot.SpecializationMastered = mastered.Entity;

        RectTransform locked = UILook.Fill(inner, "Locked");
        UILook.Area(locked, new Color(0f, 0f, 0f, 0.6f), roundedCorners: true, raycast: false);
        UILook.Area(UILook.Centered(locked, "LockBody", new System.Numerics.Vector2(0f, -10f), new System.Numerics.Vector2(52f, 40f)), Color.FromBytes(210, 210, 220), roundedCorners: true, raycast: false);
        RectTransform shackle = UILook.Centered(locked, "LockShackle", new System.Numerics.Vector2(0f, 20f), new System.Numerics.Vector2(34f, 30f));
        UILook.Area(shackle, Color.FromBytes(210, 210, 220), roundedCorners: true, raycast: false);
        UILook.Area(UILook.Centered(shackle, "Hole", new System.Numerics.Vector2(0f, -5f), new System.Numerics.Vector2(18f, 18f)), Color.FromBytes(20, 20, 28), raycast: false);
        locked.Entity.SetActive(false);
        slot.Locked = locked.Entity;

        // The marker's strip along the bottom of the inner tile, under the portrait.
        RectTransform level = inner.CreateChild("Level");
        var bottom = new System.Numerics.Vector2(0.5f, 0f);
        level.SetPlacement(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1f, 0f), bottom, new System.Numerics.Vector2(0f, 2f),
            new System.Numerics.Vector2(-2f * IconInset, LevelStrip - 4f));
        slot.Level = UILook.Text(level, 32f, TextAnchor.MiddleCenter, Color.White);
        slot.Level.Overflow = TextOverflow.Shrink;
        slot.Level.WordWrap = false;
        level.Entity.SetActive(false);
        return slot;
    }
}
