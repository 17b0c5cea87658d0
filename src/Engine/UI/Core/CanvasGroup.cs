using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.UI;

/// <summary>
/// Fades, locks or makes pointer-transparent a whole subtree: <see cref="Alpha"/> multiplies into every element
/// below; <see cref="Interactable"/> false makes every button, toggle, slider and field below inert;
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through everything below. Nested groups combine,
/// unless one has <see cref="IgnoreParentGroups"/>. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on and above <paramref name="entity"/> let it be used.</summary>
    public static bool AllowsInteraction(Entity entity)
    {
        for (Transform? t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
