using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.ArtifactWidgets;

/// <summary>
/// A selectable artifact slot with its name and effect: the run's slots on the artifact choice page. A locked
/// slot cannot be selected; the effect shows only while the slot is selected and holds an artifact.
/// </summary>
public sealed class UIPSlotArtifactToggle : Component
{
    public UIPSlotArtifactSimple? Slot { get; set; }
    public Label? TextName { get; set; }
    public Label? TextEffect { get; set; }
    public Toggle? SelectToggle { get; set; }
    public Entity? EffectParent { get; set; }

    public bool IsSelected => SelectToggle is { IsOn: true };
    public bool IsEmpty => Slot is null || Slot.IsEmpty;
    public bool IsLocked => Slot is { IsLocked: true };

    public void Set(UIArtifactContext context)
    {
        Slot?.Set(context);
        ShowNameAndEffect(context.Id);
    }

    /// <summary>The shared Lock when locked, the shared Empty for 0, else the account's record of the artifact, not equipped.</summary>
    public void Set(int artifactId, bool locked)
    {
        UIArtifactContext context = locked ? UIArtifactContext.Lock
            : artifactId == 0 ? UIArtifactContext.Empty
            : new UIArtifactContext(artifactId, ArtifactController.Instance.GetUserArtifact(artifactId), equipped: false);
        Set(context);
    }

    /// <summary>Switches the selection, unless the slot is locked.</summary>
    public void SetToggle(bool value)
    {
        if (Slot?.Context is { Locked: true })
            return;
        if (SelectToggle is not null)
            SelectToggle.IsOn = value;
    }

    public void SetShardCount(int count) => Slot?.SetShardCount(count);

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>Bound to the toggle's change: the effect shows for a selected slot that holds an artifact.</summary>
    public void Button_Select() => EffectParent?.SetActive(IsSelected && !IsEmpty);

    private void ShowNameAndEffect(int id)
    {
        if (SelectToggle is not null)
            SelectToggle.Interactable = Slot?.Context is null || !Slot.Context.Locked;
        if (id == 0)
        {
            // A locked slot is not one waiting for an artifact: it says it is locked, not empty.
            SetText(TextName, TextTranslation.TryTranslation(Slot?.Context is { Locked: true } ? "${artifact.state.locked}" : "${artifact.selector.empty}"));
            EffectParent?.SetActive(false);
            return;
        }
        if (ArtifactDataManager.Instance.GetArtifactGeneral(id) is { } row)
            SetText(TextName, ArtifactUtil.TranslateName(row));
        SetText(TextEffect, AbilityEffectExtension.GetEffectValueDescription(ArtifactController.Instance.GetUserArtifactBenefits(id), "\n", false));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>
    /// Builds one slot as a row: the tile on the left, the name beside it, and the effect under the name while
    /// selected. The toggle's frame lights up when selected; <paramref name="group"/> keeps one selected at most.
    /// </summary>
    public static UIPSlotArtifactToggle Create(RectTransform rect, ToggleGroup? group)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPSlotArtifactToggle toggle = rect.Entity.AddComponent<UIPSlotArtifactToggle>();
        Image back = UILook.Area(rect, UILook.PanelColor, roundedCorners: true);
        RectTransform frame = UILook.Fill(rect, "Selected");
        frame.Stretch(-4f, -4f, -4f, -4f);
        Image glow = UILook.Area(frame, Color.FromBytes(255, 214, 96).WithAlpha(0.35f), roundedCorners: true, raycast: false);
        frame.Transform.SetSiblingIndex(0);
        Toggle select = rect.Entity.AddComponent<Toggle>();
        select.TargetGraphic = back;
        select.Graphic = glow;
        select.Group = group;
        select.IsOn = false;
        toggle.SelectToggle = select;

        float side = rect.Size.Y - 12f;
        var left = new Vector2(0f, 0.5f);
        RectTransform tile = rect.CreateChild("Slot");
        tile.SetPlacement(left, left, left, new Vector2(6f, 0f), new Vector2(side, side));
        toggle.Slot = UIPSlotArtifactSimple.Create(tile, withShards: false);

        var topLeft = new Vector2(0f, 1f);
        float textWidth = rect.Size.X - side - 24f;
        RectTransform name = rect.CreateChild("TextName");
        name.SetPlacement(topLeft, topLeft, topLeft, new Vector2(side + 16f, -6f), new Vector2(textWidth, 36f));
        toggle.TextName = UILook.Text(name, 26f, TextAnchor.MiddleLeft, UILook.TextColor);
        toggle.TextName.Overflow = TextOverflow.Shrink;
        toggle.TextName.WordWrap = false;

        RectTransform effect = rect.CreateChild("EffectParent");
        effect.SetPlacement(topLeft, topLeft, topLeft, new Vector2(side + 16f, -42f), new Vector2(textWidth, rect.Size.Y - 48f));
        toggle.TextEffect = UILook.Text(UILook.Fill(effect, "TextEffect"), 22f, TextAnchor.UpperLeft, Color.FromBytes(150, 236, 150));
        toggle.TextEffect.Overflow = TextOverflow.Shrink;
        toggle.EffectParent = effect.Entity;
        effect.Entity.SetActive(false);
        select.OnValueChanged.AddListener(_ => toggle.Button_Select());
        return toggle;
    }
}
