using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Autoplay;

/// <summary>
/// Where the bot walks, chosen as a careful player chooses: of sixteen directions (and standing still) the one whose
/// next step costs least. A step costs for every enemy it brings closer than <see cref="KeepShare"/> of the attack
/// range (the more the closer) and for every void or void zone it brings near; a pickup whose way is clear of enemies
/// and hazards draws the step toward it (within <see cref="ViewRadius"/> while enemies are on screen), unless an enemy
/// is already within <see cref="PanicDistance"/>; with no enemy
/// in range the nearest one draws it, so the bot never stands idle while a crowd waits outside its reach. A little
/// of the last direction is kept, so it does not dither between two equal gaps.
/// </summary>
internal sealed class BotSteering
{
    /// <summary>The bot keeps enemies at this share of its attack range: inside it, so the attack reaches them.</summary>
    public const float KeepShare = 0.85f;

    /// <summary>Units within which an enemy makes the bot flee before anything else.</summary>
    public const float PanicDistance = 1.6f;

    /// <summary>Units a pickup's way must keep from every enemy to count as clear.</summary>
    public const float PathClearance = 1.4f;

    /// <summary>Units the bot keeps between itself and the edge of a void or void zone.</summary>
    public const float HazardMargin = 0.9f;

    /// <summary>The step each direction is judged by, in units (about a quarter second of walking).</summary>
    public const float Lookahead = 1.2f;

    /// <summary>
    /// Units the bot looks around itself, about the screen's half height: a pickup farther off is gone for only when
    /// no enemy is that near, as a player leaves the crowd on screen only for what the field holds beyond it.
    /// </summary>
    public const float ViewRadius = 8f;

    /// <summary>The attack range when the character's stats cannot be read.</summary>
    public const float DefaultRange = 4.5f;

    private const int DirectionCount = 16;
    private const float PickupPull = 3f;
    private const float EnemyPull = 1.5f;
    private const float HazardWeight = 12f;
    private const float Inertia = 0.1f;

    private static readonly Vector2[] s_directions = MakeDirections();

    private readonly List<Vector2> _enemies = new(256);
    private readonly List<(Vector2 At, float Radius)> _hazards = new(16);
    private readonly List<EnemyUnitVoid> _voids = new(16);
    private readonly List<Vector2> _pickups = new(64);
    private Vector2? _obelisk;
    private Vector2 _last;

    /// <summary>
    /// Pursuing a quest of pickups (items, artifacts, the obelisk): a pickup with a clear way is gone for wherever it
    /// lies, the crowd on screen or not. Off in plain play.
    /// </summary>
    public bool ChasePickups { get; init; }

    /// <summary>
    /// Pursuing an obelisk quest: the obelisk on the field draws the step wherever it lies and whatever stands on the
    /// way (the crowd's cost still shapes each step), unless an enemy is within <see cref="PanicDistance"/>. It is
    /// placed at the screen's edge, where the way to it is hardly ever clear of a crowd.
    /// </summary>
    public bool ChaseObelisk { get; init; }

    /// <summary>The direction to hold the stick in (a unit vector), or zero to let it go.</summary>
    public Vector2 Choose(C_Battle_Manager battle)
    {
        if (battle.AllyUnit is not { } ally)
            return _last = Vector2.Zero;
        ReadField(battle);
        float range = ally.applyStat.ShootingRange > 0f ? ally.applyStat.ShootingRange : DefaultRange;
        return Choose(Flat(ally.Entity.Transform.Position), range);
    }

    /// <summary>The choice on a field given as it is: the character, its attack range, and what surrounds it.</summary>
    public Vector2 Choose(Vector2 at, float range, IEnumerable<Vector2> enemies, IEnumerable<(Vector2 At, float Radius)> hazards,
        IEnumerable<Vector2> pickups, Vector2? obelisk = null)
    {
        _obelisk = obelisk;
        _enemies.Clear();
        _enemies.AddRange(enemies);
        _hazards.Clear();
        _hazards.AddRange(hazards);
        _pickups.Clear();
        _pickups.AddRange(pickups);
        return Choose(at, range);
    }

    private Vector2 Choose(Vector2 at, float range)
    {
        float keep = range * KeepShare;
        float nearest = float.MaxValue;
        Vector2 nearestEnemy = Vector2.Zero;
        foreach (Vector2 enemy in _enemies)
        {
            float d = Vector2.Distance(at, enemy);
            if (d < nearest)
            {
                nearest = d;
                nearestEnemy = enemy;
            }
        }

        // What draws the step: a pickup with a clear way while no enemy is upon the bot, else an enemy to shoot.
        Vector2 pull = Vector2.Zero;
        float pullWeight = 0f;
        if (nearest > PanicDistance && ChaseObelisk && _obelisk is { } obelisk && Vector2.DistanceSquared(at, obelisk) > 1e-6f)
        {
            pull = Vector2.Normalize(obelisk - at);
            pullWeight = PickupPull;
        }
        else if (nearest > PanicDistance && ClearPickup(at, ChasePickups || nearest > ViewRadius ? float.MaxValue : ViewRadius) is { } pickup)
        {
            pull = Vector2.Normalize(pickup - at);
            pullWeight = PickupPull;
        }
        else if (_enemies.Count > 0 && nearest > range)
        {
            pull = Vector2.Normalize(nearestEnemy - at);
            pullWeight = EnemyPull;
        }

        // The best direction, a little of the last one kept among near-equal ones; standing still wins when no
        // step is drawn anywhere and none costs less than staying.
        Vector2 best = Vector2.Zero;
        float bestCost = float.MaxValue;
        float bestStepCost = 0f;
        foreach (Vector2 direction in s_directions)
        {
            float step = Cost(at + direction * Lookahead, keep) - pullWeight * Vector2.Dot(direction, pull);
            float cost = step - Inertia * Vector2.Dot(direction, _last);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestStepCost = step;
                best = direction;
            }
        }
        if (pullWeight == 0f && bestStepCost >= Cost(at, keep) - 1e-4f)
            best = Vector2.Zero;
        return _last = best;
    }

    /// <summary>What being at <paramref name="spot"/> costs: enemies closer than the kept distance, hazards within the margin.</summary>
    private float Cost(Vector2 spot, float keep)
    {
        float cost = 0f;
        foreach (Vector2 enemy in _enemies)
        {
            float d = Vector2.Distance(spot, enemy);
            if (d >= keep)
                continue;
            float closeness = (keep - d) / keep;
            cost += closeness * closeness * (d < PanicDistance ? 4f : 1f);
        }
        foreach ((Vector2 hazard, float radius) in _hazards)
        {
            float gap = Vector2.Distance(spot, hazard) - radius;
            if (gap < HazardMargin)
            {
                float depth = (HazardMargin - gap) / HazardMargin;
                cost += HazardWeight * depth * depth;
            }
        }
        return cost;
    }

    /// <summary>The nearest pickup within <paramref name="reach"/> whose straight way passes no enemy nor hazard; null when none has.</summary>
    private Vector2? ClearPickup(Vector2 at, float reach)
    {
        Vector2? chosen = null;
        float nearest = reach >= float.MaxValue ? float.MaxValue : reach * reach;
        foreach (Vector2 to in _pickups)
        {
            float d = Vector2.DistanceSquared(at, to);
            if (d >= nearest || d < 1e-6f || !WayClear(at, to))
                continue;
            nearest = d;
            chosen = to;
        }
        return chosen;
    }

    private bool WayClear(Vector2 from, Vector2 to)
    {
        foreach (Vector2 enemy in _enemies)
        {
            if (DistanceToSegment(enemy, from, to) < PathClearance)
                return false;
        }
        foreach ((Vector2 hazard, float radius) in _hazards)
        {
            if (DistanceToSegment(hazard, from, to) < radius + HazardMargin * 0.5f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The live enemies, the voids and void zones (kept apart from the enemies the attacks aim at) as circles round
    /// their contact boxes, and the pickups.
    /// </summary>
    private void ReadField(C_Battle_Manager battle)
    {
        _enemies.Clear();
        foreach (Entity enemy in battle.activeEnemyObjects)
        {
            if (enemy.ActiveInHierarchy)
                _enemies.Add(Flat(enemy.Transform.Position));
        }
        _hazards.Clear();
        SceneManager.FindAll(_voids);
        foreach (EnemyUnitVoid hazard in _voids)
        {
            if (!hazard.Entity.ActiveInHierarchy)
                continue;
            Vector3 scale = (hazard.Transform_ObjUnit ?? hazard.Transform).LocalScale;
            // The contact box is 0.8 of the scaled unit square; the circle round it reaches its corners.
            float half = 0.4f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            _hazards.Add((Flat(hazard.Transform.Position), half * MathF.Sqrt(2f)));
        }
        _voids.Clear();
        _obelisk = battle.Obj_ItemObelisk is { ActiveInHierarchy: true } obelisk ? Flat(obelisk.Transform.Position) : null;
        _pickups.Clear();
        foreach (C_Battle_Item pickup in battle.LivePickups)
        {
            if (pickup.Entity.ActiveInHierarchy)
                _pickups.Add(Flat(pickup.Entity.Transform.Position));
        }
    }

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / length, 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }

    private static Vector2[] MakeDirections()
    {
        var directions = new Vector2[DirectionCount];
        for (int i = 0; i < DirectionCount; i++)
        {
            float angle = MathF.Tau * i / DirectionCount;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
