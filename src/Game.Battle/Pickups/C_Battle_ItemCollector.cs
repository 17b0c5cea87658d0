using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>
/// The character's pickup collector (the object named 1001): once per physics step it looks at every live pickup
/// in one pass and tells each one it newly reaches that a contact with it began, as a trigger contact would. The
/// pickups carry no colliders of their own: thousands of them on the field would cost the physics more than this
/// pass. A pickup still within reach is told again only after it was out of reach once.
/// </summary>
public sealed class C_Battle_ItemCollector : Component
{
    /// <summary>The pickups' own reach, added to the collector's.</summary>
    public const float PickupRadius = BattleFieldPickups.IconWorldSize * 0.5f;

    public C_Battle_Manager? BattleManager { get; set; }

    private CircleCollider? _area;

    protected override void Awake() => _area = GetComponent<CircleCollider>();

    protected override void FixedUpdate() => Sweep();

    /// <summary>One pass over the live pickups: the ones newly in reach are collected.</summary>
    public void Sweep()
    {
        C_Battle_Manager? manager = BattleManager;
        if (manager is null)
            return;
        Vector3 centre = Transform.Position;
        float scale = MathF.Abs(Transform.LossyScale.X);
        float reach = (_area?.Radius ?? 1f) * scale + PickupRadius;
        float reachSquared = reach * reach;
        List<C_Battle_Item> live = manager.LivePickups;
        string name = Entity.Name;
        // Backwards: a collection can take other pickups off the list (a kind used up), which only moves
        // pickups already looked at.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (i >= live.Count)
                continue;
            C_Battle_Item item = live[i];
            Vector3 at = item.Transform.Position;
            float dx = at.X - centre.X, dy = at.Y - centre.Y;
            bool inReach = dx * dx + dy * dy <= reachSquared;
            if (!inReach)
            {
                item.InCollectorReach = false;
                continue;
            }
            if (item.InCollectorReach)
                continue;
            item.InCollectorReach = true;
            item.Collect(name);
        }
    }
}
