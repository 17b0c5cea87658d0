using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>
/// The simulation behind <see cref="PhysicsWorld"/>: the enabled colliders and bodies, and one step of
/// <see cref="Time.FixedDeltaTime"/> run in the frame loop's <see cref="FramePhase.FixedStep"/> phase, after the
/// components' FixedUpdate (so positions set there count) and before the tasks waiting for the fixed update.
/// <para>A step: read every body's position from its transform and add its velocity; place every collider;
/// find touching pairs through the grid; push dynamic bodies out of solid colliders (a few passes, the push
/// shared between two dynamic bodies by mass); write the moved positions back; then send the contacts: first the
/// ends, then begins and stays. A solid contact begins when the surfaces come within
/// <see cref="PhysicsWorld.ContactOffset"/> and lasts while they stay within <see cref="PhysicsWorld.ContactKeepDistance"/>,
/// so bodies pressing against each other keep one contact instead of flickering.</para>
/// <para>Which pairs meet: colliders on one body never meet; the layers must collide (<see cref="PhysicsWorld"/>'s
/// matrix); a trigger meets anything with at least one side on a dynamic or kinematic body; two solid colliders
/// meet when at least one is on a dynamic body. An engine reset drops everything.</para>
/// </summary>
internal sealed class Simulation : IFrameSystem
{
    public static readonly Simulation Instance = new();

    /// <summary>A push change this small (world units per unit of inverse mass) leaves the solver settled.</summary>
    private const float SettledPush = 1e-5f;

    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly Collision _collision = new();
    private readonly ContactPoint[] _contactPoints = new ContactPoint[1];

    private Shape[] _shapes = new Shape[256];
    private int[] _shapeBody = new int[256];
    private int[] _shapeLayer = new int[256];
    private int[] _shapeProxy = new int[256];
    private ContactCallbacks[] _shapeListens = new ContactCallbacks[256];
    private bool[] _shapeTrigger = new bool[256];
    private BodyType[] _shapeKind = new BodyType[256];
    private Vector2[] _bodyMove = new Vector2[64];
    private Vector2[] _bodyCorrection = new Vector2[64];
    private float[] _bodyInverseMass = new float[64];
    private FoundContact[] _found = new FoundContact[1024];
    private int _foundCount;
    private SolvePair[] _solve = new SolvePair[1024];
    private int _solveCount;
    private ContactPair[] _pairs = new ContactPair[1024];
    private ContactPair[] _nextPairs = new ContactPair[1024];
    private PairTable _table = new();
    private PairTable _nextTable = new();
    private bool[] _matched = new bool[1024];
    private int _pairCount;
    private ContactPair[] _ended = new ContactPair[256];
    private int _endedCount;

    private int _placedCount;
    private int _nextProxyId = 1;
    private int _bodyVersion;
    private int _step;
    private bool _stepping;

    private Simulation()
    {
        FrameSystems.Add(FramePhase.FixedStep, this);
        EngineState.Resetting += Clear;
    }

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _pairCount;

    public void Run(FramePhase phase) => Step(Time.FixedDeltaTime);

    // ---- membership ----

    public void Add(Collider collider)
    {
        if (collider.WorldIndex >= 0)
            return;
        collider.ProxyId = _nextProxyId++;
        collider.WorldIndex = _colliders.Count;
        collider.BodyVersion = -1;
        _colliders.Add(collider);
    }

    /// <summary>The collider leaves at once; its contacts end in the next step.</summary>
    public void Remove(Collider collider)
    {
        int index = collider.WorldIndex;
        if (index < 0)
            return;
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[index] = moved;
        moved.WorldIndex = index;
        _colliders.RemoveAt(last);
        collider.WorldIndex = -1;
        collider.ProxyId = 0;
    }

    public void Add(RigidBody body)
    {
        if (body.WorldIndex >= 0)
            return;
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
        _bodyVersion++;
    }

    public void Remove(RigidBody body)
    {
        int index = body.WorldIndex;
        if (index < 0)
            return;
        int last = _bodies.Count - 1;
        RigidBody moved = _bodies[last];
        _bodies[index] = moved;
        moved.WorldIndex = index;
        _bodies.RemoveAt(last);
        body.WorldIndex = -1;
        _bodyVersion++;
    }

    public RigidBody? BodyOf(Collider collider)
    {
        if (collider.BodyVersion != _bodyVersion)
        {
            collider.Body = FindBody(collider);
            collider.BodyVersion = _bodyVersion;
        }
        return collider.Body;
    }

    private static RigidBody? FindBody(Collider collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            RigidBody? body = t.Entity.GetComponent<RigidBody>();
            if (body is not null && body.WorldIndex >= 0)
                return body;
        }
        return null;
    }

    // ---- queries ----

    public int Overlap(in Shape query, Span<Collider> results, int layerMask, bool includeTriggers)
    {
        int found = 0;
        for (int i = 0; i < _colliders.Count && found < results.Length; i++)
        {
            Collider c = _colliders[i];
            if ((layerMask & (1 << c.Entity.Layer)) == 0 || (c.IsTrigger && !includeTriggers))
                continue;
            Shape shape = c.BuildShape(WorldFrame.Of(c.Transform));
            if (ShapeTests.Overlaps(query, shape))
                results[found++] = c;
        }
        return found;
    }

    // ---- the step ----

    public void Step(float dt)
    {
        if (_stepping)
            return; // a contact callback cannot run a nested step
        _stepping = true;
        try
        {
            _step++;
            PrepareBodies(dt);
            int count = PlaceColliders();
            FindContacts(count);
            Solve();
            WriteBackBodies();
            UpdatePairs();
            SendContacts();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void PrepareBodies(float dt)
    {
        int count = _bodies.Count;
        if (_bodyMove.Length < count)
        {
            int size = Math.Max(count, _bodyMove.Length * 2);
            Array.Resize(ref _bodyMove, size);
            Array.Resize(ref _bodyCorrection, size);
            Array.Resize(ref _bodyInverseMass, size);
        }
        for (int b = 0; b < count; b++)
        {
            RigidBody body = _bodies[b];
            bool moves = body.BodyType != BodyType.Static && !body.FreezePosition;
            _bodyMove[b] = moves ? body.Velocity * dt : Vector2.Zero;
            _bodyCorrection[b] = Vector2.Zero;
            _bodyInverseMass[b] = body.InverseMass;
        }
    }

    private int PlaceColliders()
    {
        int count = _colliders.Count;
        _placedCount = count;
        if (_shapes.Length < count)
        {
            int size = Math.Max(count, _shapes.Length * 2);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _shapeBody, size);
            Array.Resize(ref _shapeLayer, size);
            Array.Resize(ref _shapeProxy, size);
            Array.Resize(ref _shapeListens, size);
            Array.Resize(ref _shapeTrigger, size);
            Array.Resize(ref _shapeKind, size);
        }
        for (int i = 0; i < count; i++)
        {
            Collider c = _colliders[i];
            RigidBody? body = BodyOf(c);
            ref Shape shape = ref _shapes[i];
            shape = c.BuildShape(WorldFrame.Of(c.Transform));
            if (body is null)
            {
                _shapeBody[i] = -1;
                _shapeKind[i] = BodyType.Static;
            }
            else
            {
                _shapeBody[i] = body.WorldIndex;
                _shapeKind[i] = body.BodyType;
                Vector2 move = _bodyMove[body.WorldIndex];
                if (move != Vector2.Zero)
                    shape.Translate(move);
            }
            _shapeLayer[i] = c.Entity.Layer;
            _shapeProxy[i] = c.ProxyId;
            // Who listens is taken once a step; a component added during this step's contacts hears from the next.
            ContactCallbacks listens = c.Entity.ContactListeners();
            if (body is not null && body.Entity != c.Entity)
                listens |= body.Entity.ContactListeners();
            _shapeListens[i] = listens;
            _shapeTrigger[i] = c.IsTrigger;
        }
        return count;
    }

    private void FindContacts(int count)
    {
        float offset = PhysicsWorld.ContactOffset;
        // A solid contact begins within the contact offset and lasts while the surfaces stay within the keep
        // distance, so a crowd that jostles by a hair does not end and begin its contacts every step.
        float keep = Math.Max(offset, PhysicsWorld.ContactKeepDistance);
        _grid.FindPairs(_shapes, count, PhysicsWorld.GridCellSize, keep);
        _foundCount = 0;
        _solveCount = 0;
        int[] collidesWith = PhysicsWorld.CollisionMasks;
        int[] pairA = _grid.PairA;
        int[] pairB = _grid.PairB;
        int oldCount = _pairCount;
        int guess = 0;
        for (int p = 0; p < _grid.PairCount; p++)
        {
            int a = pairA[p];
            int b = pairB[p];
            int bodyA = _shapeBody[a];
            if (bodyA >= 0 && bodyA == _shapeBody[b])
                continue;
            if ((collidesWith[_shapeLayer[a]] & (1 << _shapeLayer[b])) == 0)
                continue;
            bool trigger = _shapeTrigger[a] || _shapeTrigger[b];
            BodyType kindA = _shapeKind[a];
            BodyType kindB = _shapeKind[b];
            if (trigger ? kindA == BodyType.Static && kindB == BodyType.Static : kindA != BodyType.Dynamic && kindB != BodyType.Dynamic)
                continue;
            ref Shape sa = ref _shapes[a];
            ref Shape sb = ref _shapes[b];
            float reach = trigger ? 0f : keep;
            ShapeContact contact;
            if (sa.Count == 1 && sb.Count == 1)
            {
                // Two discs: most candidates in a crowd; reject the apart ones before the square root.
                float touch = sa.Radius + sb.Radius + reach;
                if (Vector2.DistanceSquared(sa.P0, sb.P0) > touch * touch)
                    continue;
                contact = ShapeTests.CircleCircle(sa.P0, sa.Radius, sb.P0, sb.Radius);
            }
            else
            {
                contact = ShapeTests.Contact(sa, sb);
                if (contact.Separation > reach)
                    continue;
            }
            int proxyA = _shapeProxy[a];
            int proxyB = _shapeProxy[b];
            bool swapped = proxyA > proxyB;
            long key = swapped ? ((long)proxyB << 32) | (uint)proxyA : ((long)proxyA << 32) | (uint)proxyB;
            // Pairs come out of the grid in much the same order every step, so the pair after the last one
            // matched is tried before the table.
            int old = guess < oldCount && _pairs[guess].Key == key ? guess : -1;
            if (old >= 0 || _table.TryGet(key, out old))
                guess = old + 1;
            if (_foundCount == _found.Length)
                Array.Resize(ref _found, _foundCount * 2);
            _found[_foundCount] = new FoundContact
            {
                A = a, B = b, Trigger = trigger, Contact = contact, KeepOnly = !trigger && contact.Separation > offset,
                Key = key, Swapped = swapped, Old = old,
            };
            float inverseA = Inverse(a);
            float inverseB = Inverse(b);
            if (!trigger && (inverseA > 0f || inverseB > 0f))
            {
                if (_solveCount == _solve.Length)
                    Array.Resize(ref _solve, _solveCount * 2);
                _solve[_solveCount++] = new SolvePair
                {
                    BodyA = _shapeBody[a], BodyB = _shapeBody[b], InverseA = inverseA, InverseB = inverseB,
                    CenterA = sa.P0, CenterB = sb.P0, RadiusA = sa.Radius, RadiusB = sb.Radius,
                    Discs = sa.Count == 1 && sb.Count == 1, ShapeA = a, ShapeB = b,
                    Push = old >= 0 && !_pairs[old].Trigger ? _pairs[old].Push : 0f, Normal = contact.Normal, Found = _foundCount,
                };
            }
            _foundCount++;
        }
    }

    private float Inverse(int shape)
    {
        int body = _shapeBody[shape];
        return body < 0 ? 0f : _bodyInverseMass[body];
    }

    /// <summary>
    /// Pushes overlapping bodies apart, pair by pair, a few passes over all pairs. Each pair starts from the push it
    /// needed in the last step (a crowd pressed together needs much the same push every step), and a pass may take
    /// back some of that start where it was too much, but never more: a pair only ever pushes apart. Starting warm
    /// lets the push carry through a whole pile within a few steps, so a pressed crowd settles near touching
    /// instead of squeezing into itself.
    /// </summary>
    private void Solve()
    {
        int iterations = PhysicsWorld.SolverIterations;
        Vector2[] correction = _bodyCorrection;
        for (int s = 0; s < _solveCount; s++)
        {
            ref SolvePair p = ref _solve[s];
            if (p.Push <= 0f)
                continue;
            Vector2 push = p.Normal * p.Push;
            if (p.InverseA > 0f)
                correction[p.BodyA] -= push * p.InverseA;
            if (p.InverseB > 0f)
                correction[p.BodyB] += push * p.InverseB;
        }
        for (int pass = 0; pass < iterations; pass++)
        {
            bool moved = false;
            for (int s = 0; s < _solveCount; s++)
            {
                ref SolvePair p = ref _solve[s];
                Vector2 offsetA = p.BodyA >= 0 ? correction[p.BodyA] : Vector2.Zero;
                Vector2 offsetB = p.BodyB >= 0 ? correction[p.BodyB] : Vector2.Zero;
                Vector2 normal;
                float separation;
                if (p.Discs)
                {
                    Vector2 d = p.CenterB + offsetB - (p.CenterA + offsetA);
                    float reach = p.RadiusA + p.RadiusB;
                    float distanceSquared = d.LengthSquared();
                    if (distanceSquared >= reach * reach && p.Push <= 0f)
                        continue;
                    float distance = MathF.Sqrt(distanceSquared);
                    normal = distance > 1e-6f ? d / distance : Vector2.UnitX;
                    separation = distance - reach;
                }
                else
                {
                    Shape movedA = _shapes[p.ShapeA];
                    Shape movedB = _shapes[p.ShapeB];
                    movedA.Translate(offsetA);
                    movedB.Translate(offsetB);
                    ShapeContact c = ShapeTests.Contact(movedA, movedB);
                    if (c.Separation >= 0f && p.Push <= 0f)
                        continue;
                    normal = c.Normal;
                    separation = c.Separation;
                }
                float total = MathF.Max(p.Push - separation / (p.InverseA + p.InverseB), 0f);
                float step = total - p.Push;
                if (step == 0f)
                    continue;
                p.Push = total;
                Vector2 push = normal * step;
                if (p.InverseA > 0f)
                    correction[p.BodyA] -= push * p.InverseA;
                if (p.InverseB > 0f)
                    correction[p.BodyB] += push * p.InverseB;
                // Another pass only while some pair still moves by more than a hair.
                moved |= MathF.Abs(step) > SettledPush;
            }
            if (!moved)
                break;
        }
        for (int s = 0; s < _solveCount; s++)
            _found[_solve[s].Found].Push = _solve[s].Push;
    }

    private void WriteBackBodies()
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            Vector2 total = _bodyMove[b] + _bodyCorrection[b];
            if (total == Vector2.Zero)
                continue;
            Transform t = _bodies[b].Transform;
            if (t.Parent is null)
            {
                Vector3 p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X + total.X, p.Y + total.Y, p.Z);
            }
            else
            {
                Vector3 p = t.Position;
                t.Position = new Vector3(p.X + total.X, p.Y + total.Y, p.Z);
            }
        }
    }

    /// <summary>
    /// Turns this step's touching pairs into the contact list: a pair touching in the last step too goes on
    /// (a stay), a new one begins, and a pair of the last step not found again ends.
    /// </summary>
    private void UpdatePairs()
    {
        _endedCount = 0;
        int oldCount = _pairCount;
        if (_matched.Length < oldCount)
            _matched = new bool[Math.Max(oldCount, _matched.Length * 2)];
        Array.Clear(_matched, 0, oldCount);
        if (_nextPairs.Length < _foundCount)
            _nextPairs = new ContactPair[Math.Max(_foundCount, _nextPairs.Length * 2)];
        _nextTable.Reset(_foundCount);
        int next = 0;

        for (int f = 0; f < _foundCount; f++)
        {
            ref FoundContact found = ref _found[f];
            int first = found.A;
            int second = found.B;
            ShapeContact contact = found.Contact;
            if (found.Swapped)
            {
                (first, second) = (second, first);
                contact.Normal = -contact.Normal;
            }
            long key = found.Key;
            int old = found.Old;
            bool existed = old >= 0;
            if (found.KeepOnly && (!existed || _pairs[old].Trigger))
                continue; // near enough to go on touching, not to begin
            ref ContactPair pair = ref _nextPairs[next];
            if (existed)
            {
                _matched[old] = true;
                // Only what lasts from step to step is carried over; the rest is this step's.
                ref ContactPair last = ref _pairs[old];
                pair.A = last.A;
                pair.B = last.B;
                pair.IdA = last.IdA;
                pair.IdB = last.IdB;
                pair.Key = last.Key;
                pair.Trigger = last.Trigger;
                pair.Announced = last.Announced;
                if (pair.Trigger != found.Trigger)
                {
                    // Switched between solid and trigger: the one kind of contact ends, the other begins.
                    EndPair(last);
                    pair.Trigger = found.Trigger;
                    pair.IsNew = true;
                    pair.Announced = false;
                }
                else
                {
                    pair.IsNew = false;
                }
                pair.Contact = contact;
                pair.Push = found.Push;
                pair.ListenA = _shapeListens[first];
                pair.ListenB = _shapeListens[second];
            }
            else
            {
                pair = new ContactPair
                {
                    A = _colliders[first], B = _colliders[second], IdA = _shapeProxy[first], IdB = _shapeProxy[second],
                    Key = key, Trigger = found.Trigger,
                    IsNew = true, Contact = contact, Push = found.Push, ListenA = _shapeListens[first], ListenB = _shapeListens[second],
                };
            }
            _nextTable.Add(key, next);
            next++;
        }

        for (int i = 0; i < oldCount; i++)
        {
            if (!_matched[i])
                EndPair(_pairs[i]);
        }
        Array.Clear(_pairs, 0, oldCount);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_table, _nextTable) = (_nextTable, _table);
        _pairCount = next;
    }

    private void EndPair(in ContactPair pair)
    {
        if (!pair.Announced)
            return;
        if (_endedCount == _ended.Length)
            Array.Resize(ref _ended, _endedCount * 2);
        _ended[_endedCount++] = pair;
    }

    private void SendContacts()
    {
        for (int e = 0; e < _endedCount; e++)
        {
            ref ContactPair ended = ref _ended[e];
            // An ended pair's colliders may be gone from this step: ask their entities afresh.
            ended.ListenA = Listeners(ended.A);
            ended.ListenB = Listeners(ended.B);
            Send(ended, ContactPhase.Exit);
            ended = default;
        }
        _endedCount = 0;

        int count = _pairCount;
        for (int i = 0; i < count; i++)
        {
            ref ContactPair pair = ref _pairs[i];
            // A callback earlier in this loop may have switched one of the two off.
            if (!pair.StillSimulated)
                continue;
            ContactPhase phase = pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay;
            pair.Announced = true;
            pair.IsNew = false;
            if (((pair.ListenA | pair.ListenB) & Entity.CallbackFor(pair.Trigger, phase)) != 0)
                Send(pair, phase);
        }
    }

    private void Send(in ContactPair pair, ContactPhase phase)
    {
        Vector2 normal = pair.Contact.Normal;
        ContactCallbacks wanted = Entity.CallbackFor(pair.Trigger, phase);
        if ((pair.ListenA & wanted) != 0)
            SendSide(pair.A, pair.B, pair.Trigger, phase, pair.Contact, -normal);
        if ((pair.ListenB & wanted) != 0)
            SendSide(pair.B, pair.A, pair.Trigger, phase, pair.Contact, normal);
    }

    /// <summary>
    /// Tells the entity of <paramref name="self"/> (and its body's entity, when that is another one) about
    /// <paramref name="other"/>, if any live component there listens to this callback.
    /// </summary>
    private void SendSide(Collider self, Collider other, bool trigger, ContactPhase phase, in ShapeContact contact, Vector2 normal)
    {
        Entity entity = self.Entity;
        Entity? bodyEntity = self.Body?.Entity;
        if (bodyEntity == entity)
            bodyEntity = null;
        if (trigger)
        {
            entity.SendTrigger(phase, other);
            bodyEntity?.SendTrigger(phase, other);
            return;
        }
        ContactCallbacks wanted = Entity.CallbackFor(false, phase);
        bool toEntity = entity.ListensTo(wanted);
        bool toBody = bodyEntity is not null && bodyEntity.ListensTo(wanted);
        if (!toEntity && !toBody)
            return;
        Collision collision = _collision;
        collision.Collider = other;
        if (phase == ContactPhase.Exit)
        {
            collision.ContactCount = 0;
        }
        else
        {
            Transform t = self.Transform;
            float z = t.Parent is null ? t.LocalPosition.Z : t.Position.Z;
            _contactPoints[0] = new ContactPoint(new Vector3(contact.Point, z), new Vector3(normal, 0f), contact.Separation);
            collision.ContactCount = 1;
        }
        collision.Contacts = _contactPoints;
        Vector2 relative = (other.Body?.Velocity ?? Vector2.Zero) - (self.Body?.Velocity ?? Vector2.Zero);
        collision.RelativeVelocity = new Vector3(relative, 0f);
        if (toEntity)
            entity.SendCollision(phase, collision);
        if (toBody)
            bodyEntity!.SendCollision(phase, collision);
    }

    private ContactCallbacks Listeners(Collider collider)
    {
        // Still simulated: what this step found out about its listeners holds.
        if ((uint)collider.WorldIndex < (uint)_placedCount && _shapeProxy[collider.WorldIndex] == collider.ProxyId)
            return _shapeListens[collider.WorldIndex];
        ContactCallbacks listens = collider.Entity.ContactListeners();
        Entity? bodyEntity = collider.Body?.Entity;
        if (bodyEntity is not null && bodyEntity != collider.Entity)
            listens |= bodyEntity.ContactListeners();
        return listens;
    }

    private void Clear()
    {
        foreach (Collider c in _colliders)
        {
            c.WorldIndex = -1;
            c.ProxyId = 0;
        }
        foreach (RigidBody b in _bodies)
            b.WorldIndex = -1;
        _colliders.Clear();
        _bodies.Clear();
        _table.Reset(0);
        Array.Clear(_pairs, 0, _pairCount);
        Array.Clear(_ended, 0, _endedCount);
        _pairCount = 0;
        _endedCount = 0;
        _foundCount = 0;
        _solveCount = 0;
        _placedCount = 0;
        _collision.Collider = null!;
        _bodyVersion++;
        _stepping = false;
        PhysicsWorld.ResetSettings();
    }
}
