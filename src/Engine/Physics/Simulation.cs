using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
/// matrix); a trigger meets anything with at least one side on a dynamic or kinematic body, when a trigger callback
/// listens on one side or the other; two solid colliders meet when at least one is on a dynamic body. An engine reset
/// drops everything.</para>
/// </summary>
internal sealed class Simulation : IFrameSystem, ITransformWatcher
{
    public static readonly Simulation Instance = new();

    private const int ShrinkWindow = 64;

    private const int PairsPerCollider = 6;

    /// <summary>Room for the rounding of positions written back, in the queries' tests of where the step left things.</summary>
    private const float BoxTolerance = 1e-3f;

    /// <summary>A push change this small (world units per unit of inverse mass) leaves the solver settled.</summary>
    private const float SettledPush = 1e-5f;

    /// <summary>
    /// Crowd members from which a crowd counts as a pile that the usual passes may not carry a push through (every
    /// stage holds a few hundred enemies at most, and a ring of 1,000 walking in settles in them): only such a crowd
    /// gets the passes beyond the usual (<see cref="DeepShare"/>) and the damped start of a push grown too large
    /// (<see cref="HeldPushReaches"/>), so the battles of the stages step exactly as they did.
    /// </summary>
    private const int LargeCrowd = 1000;

    /// <summary>
    /// Two discs overlapping by more than this share of their two radii (a tenth of a radius for two alike) in the
    /// last of the usual passes keep the solver passing, up to <see cref="MostPassesPerIteration"/> times the usual.
    /// </summary>
    private const float DeepShare = 0.05f;

    /// <summary>How many times <see cref="PhysicsWorld.SolverIterations"/> the passes may run while two discs lie deep.</summary>
    private const int MostPassesPerIteration = 4;

    /// <summary>
    /// The push two discs start a step from is last step's up to this many times their two radii; of what lies
    /// beyond, only <see cref="BeyondHeldKept"/> is kept (see <see cref="FindContacts"/>).
    /// </summary>
    private const float HeldPushReaches = 2f;

    private const float BeyondHeldKept = 0.8f;

    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly CrowdPressure _crowd = new();


    private readonly Collision _collision = new();
    private readonly ContactPoint[] _contactPoints = new ContactPoint[1];

    private Shape[] _shapes = new Shape[256];
    private ShapeInfo[] _info = new ShapeInfo[256];
    private ShapeBox[] _boxes = new ShapeBox[256];
    private bool[] _crowdFlags = new bool[256];
    private PlacedListener[] _listeners = new PlacedListener[256];
    // What placing a disc on a body reads that changes only with a notice, by place (see PlaceKnownDisc).
    private KnownDisc[] _knownDiscs = new KnownDisc[256];
    private float _crowdRadii;
    private int _crowdMembers;

    // The colliders placed in this step and in the last, by place: contact records name their sides by place.
    private Collider?[] _placed = new Collider?[256];
    private Collider?[] _lastPlaced = new Collider?[256];
    private int _placedCount;
    private int _lastPlacedCount;

    // For each place in this step, the collider's place in the last step (-1: it was not placed then).
    private int[] _lastPlace = new int[256];

    private Vector2[] _bodyMove = new Vector2[64];
    private SolveBody[] _solveBodies = new SolveBody[64];
    // Each body's kind, and its transform with where that stands while the watcher keeps it (see BodyPlace), taken
    // once a step by PrepareBodies.
    private BodyType[] _bodyKind = new BodyType[64];
    private BodyPlace[] _bodyPlaces = new BodyPlace[64];
    // What a step takes from each body, by body index, written by the body at each change (see BodyChanged).
    private BodyState[] _bodyStates = new BodyState[64];
    private SolvePair[] _solve = new SolvePair[1024];
    // The contact record each solver pair keeps its push in, or -1 when it is not a contact (yet).
    private int[] _solveTarget = new int[1024];
    // The two shapes of each solver pair, written only for the pairs that are not two discs.
    private int[] _solveShapeA = new int[1024];
    private int[] _solveShapeB = new int[1024];
    private int _solveCount;
    // The solver's passes beyond the usual ones: the bodies of the deep pairs, and the pairs they take part in.
    // The bodies of a pass's deep pairs, and a mark for each body and each pair (the round it was last listed in).
    private int[] _deepBodies = new int[64];
    private int[] _deepStamp = new int[64];
    private int[] _deepList = new int[1024];
    private int[] _pairStamp = new int[1024];
    private int _deepRound;
    // The solver's pairs by body for those passes: body b's from _bodyPairStart[b] to _bodyPairStart[b + 1].
    private int[] _bodyPairStart = new int[65];
    private int[] _bodyPairs = new int[2048];

    // This step's contacts are written beside the last step's, then the two swap.
    private ContactPair[] _pairs = new ContactPair[1024];
    private ContactPair[] _nextPairs = new ContactPair[1024];

    // The last step's contacts of each collider by its place then, to find a contact the quick guess missed:
    // the entries from _contactStart[place] on name the other side's place and the record.
    private int[] _contactStart = new int[257];
    // The runs of this step's contacts, marked as the contact search writes them, for the next step (see FindContacts).
    private int[] _nextContactStart = new int[257];
    private int[] _contactOther = new int[2048];
    private int[] _contactRecord = new int[2048];
    // The last step's contacts lay in the order of the side the grid found each from (the usual case, with no shape
    // wider than a cell): then _contactStart[place] is where that place's run of contacts begins, and the lists by
    // place were not made.
    private bool _contactsInGridOrder;
    // Whether this step's contacts lie in those runs, found as the contact search writes them.
    private bool _nextInGridOrder;
    private bool[] _matched = new bool[1024];
    private int _pairCount;
    private int _nextCount;
    private EndedContact[] _ended = new EndedContact[256];
    // For each place in the last step, the collider's place in this step (-1: not placed now), for the ends.
    private int[] _placeNow = new int[256];
    // Component.LiveChanges when this step's sending began.
    private int _liveChangesAtSend;
    private int _endedCount;
    // Pairs reserved ahead (PhysicsWorld.ReserveContacts): memory given back never goes below them.
    private int _reservedPairs;

    // Colliders switched off so far, and the count when this step placed them: while it stands, every placed
    // collider is still in the world and its contacts need no check before they are sent.
    private int _removals;
    private int _removalsWhenPlaced;
    private int _nextProxyId = 1;

    // What overlap queries cannot take from the grid of the last placement: colliders switched on since, colliders
    // whose shape changed since, transforms moved since (other than by this step's own pushes, which stay within
    // _querySlack), and colliders below another transform (an ancestor's move is not seen). Each placement starts
    // a new round of marks.
    private readonly List<Collider> _changedColliders = new();
    private readonly List<Transform> _movedTransforms = new();
    private readonly List<Collider> _childColliders = new();
    // A query's hits, a bit per collider by its index in the world (words _hitLow.._hitHigh may be set).
    private ulong[] _hitBits = new ulong[64];
    private int _hitLow;
    private int _hitHigh;
    private int[] _queryRuns = new int[64];
    // The small shapes where the last step left them, in the grid's slot order, laid out for the step _slotsStep.
    private PlacedSlot[] _slots = new PlacedSlot[256];
    private int _slotsStep = -1;
    // The step of the last query (the slots are laid out on a step's second).
    private int _queriedStep = -1;
    private int _placeRound = 1;
    private int _queryMark;
    private float _querySlack;
    private bool _writingBack;

    // The most pairs any step of the current window needed, for giving memory back after a spike.
    private int _windowPeak;
    // The collider count the pair arrays were last sized ahead for (see ReservePairRoom).
    private int _pairRoomFor;
    private int _bodyVersion;
    private int _step;
    private bool _stepping;

    private Simulation()
    {
        FrameSystems.Add(FramePhase.FixedStep, this);
        EngineState.Resetting += Clear;
        ComponentTypeInfo.ListenerBitsOf = ContactDelivery.ListenerBitsOf;
    }

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _pairCount;

    /// <summary>The pairs the last step's grid handed to the contact search (for the benchmarks' traces).</summary>
    public int CandidatePairs => _grid.PairCount;

    /// <summary>The world's colliders in the order queries report them.</summary>
    public Collider ColliderAt(int index) => _colliders[index];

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
        ShapeChanged(collider);
        if (_colliders.Count > _pairRoomFor && !_stepping)
            ReservePairRoom();
    }

    /// <summary>
    /// Pair room for the colliders there are now, taken as they are switched on rather than in the steps after: a
    /// wave spawned at once would otherwise grow every pair array in each of its first steps, a spike of time on
    /// top of the spawn's own. Room for <see cref="PairsPerCollider"/> pairs each (a pressed crowd needs 3 to 4, a
    /// spawn on one point about 5 at its worst), grown by half again each time so a wave added one by one grows it
    /// only a few times. A window that needs less gives it back (see <see cref="ShrinkAfterSpike"/>).
    /// </summary>
    private void ReservePairRoom()
    {
        _pairRoomFor = Math.Max(Math.Max(_colliders.Count, 256), _pairRoomFor + _pairRoomFor / 2);
        int pairs = PairsPerCollider * _pairRoomFor;
        GrowPairArrays(pairs);
        _grid.ReservePairs(pairs);
    }

    /// <summary>Room for <paramref name="pairs"/> contacts in every pair array (between steps: the last step's contacts are kept).</summary>
    private void GrowPairArrays(int pairs)
    {
        if (_pairs.Length < pairs)
            Array.Resize(ref _pairs, pairs);
        if (_nextPairs.Length < pairs)
            _nextPairs = new ContactPair[pairs];
        if (_matched.Length < pairs)
            _matched = new bool[pairs];
        if (_solve.Length < pairs)
            NewSolveArrays(pairs);
        if (_contactOther.Length < 2 * pairs)
        {
            Array.Resize(ref _contactOther, 2 * pairs);
            Array.Resize(ref _contactRecord, 2 * pairs);
        }
    }

    /// <summary>The solver's pairs and their side lists, made anew for <paramref name="size"/> pairs (their contents are a step's own).</summary>
    private void NewSolveArrays(int size)
    {
        _solve = new SolvePair[size];
        _solveTarget = new int[size];
        _solveShapeA = new int[size];
        _solveShapeB = new int[size];
        _deepList = new int[size];
        _pairStamp = new int[size];
        _bodyPairs = new int[2 * size];
    }

    /// <summary>The deep passes' lists of bodies, for <paramref name="size"/> corrections.</summary>
    private void BodyScratch(int size)
    {
        _deepBodies = new int[size];
        _deepStamp = new int[size];
        _bodyPairStart = new int[size + 1];
    }

    /// <summary>Room for <paramref name="size"/> placed colliders in every per-place array.</summary>
    private void GrowPlaceArrays(int size)
    {
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _info, size);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _crowdFlags, size);
        Array.Resize(ref _listeners, size);
        Array.Resize(ref _knownDiscs, size);
        Array.Resize(ref _placed, size);
        Array.Resize(ref _lastPlaced, size);
        Array.Resize(ref _lastPlace, size);
    }

    /// <summary>The collider's shape may no longer be where the grid has it (switched on, resized, offset).</summary>
    public void ShapeChanged(Collider collider)
    {
        Forget(collider);
        if (collider.ChangeMark == _placeRound)
            return;
        collider.ChangeMark = _placeRound;
        _changedColliders.Add(collider);
    }

    /// <summary>
    /// Something placing keeps of the collider changed (its shape, trigger flag, layer, body or listeners): its
    /// place works it out afresh in the next step.
    /// </summary>
    public void Forget(Collider collider)
    {
        int index = collider.WorldIndex;
        if ((uint)index < (uint)_knownDiscs.Length)
            _knownDiscs[index].Owner = null;
    }

    void ITransformWatcher.LiveChanged(Entity entity)
    {
        List<Component> components = entity.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
                Forget(c);
        }
    }

    void ITransformWatcher.Moved(Transform transform)
    {
        // The body's place is kept where it stands whoever moved it (the write-back's own pushes too).
        KeepPlace(transform);
        NoteMoved(transform);
    }

    void ITransformWatcher.PositionMoved(Transform transform)
    {
        // The movers' usual write: the place keeps its scale, rotation and root as they were.
        int slot = transform.WatchSlot;
        if ((uint)slot < (uint)_bodyPlaces.Length)
        {
            ref BodyPlace place = ref _bodyPlaces[slot];
            if (place.Watched && ReferenceEquals(place.Transform, transform))
                place.Position = transform.LocalPosition;
        }
        NoteMoved(transform);
    }

    /// <summary>Lists the transform for the overlap queries, once a placement round (the write-back's pushes are allowed for).</summary>
    private void NoteMoved(Transform transform)
    {
        if (_writingBack || transform.WatchMark == _placeRound)
            return;
        transform.WatchMark = _placeRound;
        _movedTransforms.Add(transform);
    }

    /// <summary>Reads the transform again into the body place that watches it, if one does.</summary>
    private void KeepPlace(Transform transform)
    {
        int slot = transform.WatchSlot;
        if ((uint)slot < (uint)_bodyPlaces.Length)
        {
            ref BodyPlace place = ref _bodyPlaces[slot];
            if (place.Watched && ReferenceEquals(place.Transform, transform))
                place.Read(transform);
        }
    }

    /// <summary>The collider leaves at once; its contacts end in the next step.</summary>
    public void Remove(Collider collider)
    {
        int index = collider.WorldIndex;
        if (index < 0)
            return;
        _removals++;
        // The place now holds another collider (or none): what was known of it does not hold.
        if ((uint)index < (uint)_knownDiscs.Length)
            _knownDiscs[index].Owner = null;
        _colliders.SwapRemove(index).WorldIndex = index;
        collider.WorldIndex = -1;
        collider.ProxyId = 0;
    }

    public void Add(RigidBody body)
    {
        if (body.WorldIndex >= 0)
            return;
        int index = _bodies.Count;
        body.WorldIndex = index;
        _bodies.Add(body);
        if (_bodyStates.Length <= index)
            Array.Resize(ref _bodyStates, Math.Max(index + 1, _bodyStates.Length * 2));
        BodyChanged(body);
        BodiesChangedBelow(body.Entity);
    }

    public void Remove(RigidBody body)
    {
        int index = body.WorldIndex;
        if (index < 0)
            return;
        RigidBody last = _bodies.SwapRemove(index);
        last.WorldIndex = index;
        // The last body's state comes along to the place it takes.
        _bodyStates[index] = _bodyStates[_bodies.Count];
        _bodyStates[_bodies.Count] = default;
        body.WorldIndex = -1;
        BodiesChangedBelow(body.Entity);
    }

    /// <summary>
    /// Something a step takes from the body changed (its kind, mass, velocity, freeze): kept by body index so a step
    /// reads none of the bodies (a battle's thousands lie far apart in memory).
    /// </summary>
    public void BodyChanged(RigidBody body)
    {
        int index = body.WorldIndex;
        if ((uint)index >= (uint)_bodies.Count)
            return;
        BodyType kind = body.BodyType;
        _bodyStates[index] = new BodyState
        {
            Transform = body.Transform,
            Velocity = body.Velocity,
            InverseMass = body.InverseMass,
            Kind = kind,
            Moves = kind != BodyType.Static && !body.FreezePosition,
        };
    }

    /// <summary>A body as a step takes it: where it is, how it moves and how it is pushed.</summary>
    private struct BodyState
    {
        public Transform? Transform;
        public Vector2 Velocity;
        public float InverseMass;
        public BodyType Kind;
        public bool Moves;
    }

    /// <summary>
    /// A body was switched on or off: only the colliders on its entity and below can have another body now, so
    /// only they look for theirs again (not every collider of the world, as one switch in a battle of thousands
    /// would make them).
    /// </summary>
    private void BodiesChangedBelow(Entity entity)
    {
        List<Collider> below = PooledList<Collider>.Rent();
        entity.CollectInChildren(below, includeInactive: true);
        foreach (Collider c in below)
        {
            c.BodyVersion = -1;
            Forget(c);
        }
        PooledList<Collider>.Return(below);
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

    /// <summary>
    /// The enabled colliders on <paramref name="layerMask"/> whose shape, where it stands now, overlaps or touches
    /// <paramref name="query"/>, in the order of the world's collider list (the order they were switched on, where
    /// switching one off moves the last one into its place): the same colliders, in the same order, as testing every
    /// collider in turn, and when the buffer is too short, the first of them in that order. The candidates come from
    /// the cells of the last step's grid the query reaches, widened by how far that step pushed bodies, plus whatever
    /// changed since it (see <see cref="_changedColliders"/>); each is tested exactly as it stands. A hit sets its
    /// collider's bit, so the order costs one pass over the bits instead of a sort, and a collider seen twice (two
    /// hashed cells sharing a bucket) counts once; a changed one is marked, so where the grid still has it is skipped.
    /// </summary>
    public int Overlap(in Shape query, Span<Collider> results, int layerMask, bool includeTriggers)
    {
        if (results.IsEmpty)
            return 0;
        _queryMark++;
        BeginHits();
        for (int i = 0; i < _changedColliders.Count; i++)
            Consider(_changedColliders[i], query, layerMask, includeTriggers);
        for (int i = 0; i < _childColliders.Count; i++)
            Consider(_childColliders[i], query, layerMask, includeTriggers);
        for (int i = 0; i < _movedTransforms.Count; i++)
        {
            List<Component> components = _movedTransforms[i].Entity.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is Collider c)
                    Consider(c, query, layerMask, includeTriggers);
            }
        }
        // The candidates come from the grid widened by how far the step pushed bodies and by the rounding room.
        Vector2 widen = new(_querySlack + BoxTolerance);
        Vector2 searchMin = query.Min - widen, searchMax = query.Max + widen;
        var context = new PlacedQuery(query, layerMask, includeTriggers,
            _changedColliders.Count + _childColliders.Count + _movedTransforms.Count > 0, _removals == _removalsWhenPlaced);

        // Nothing placed since an engine reset: the grid still holds what the reset dropped.
        int largeFound = 0;
        int[] large = _placedCount > 0 ? _grid.QueryLarge(searchMin, searchMax, out largeFound) : [];
        for (int h = 0; h < largeFound; h++)
        {
            int i = large[h];
            ShapeInfo info = _info[i];
            Vector2 pushed = info.Body >= 0 ? _solveBodies[info.Body].Correction : Vector2.Zero;
            if (BoxesApart(_boxes[i], pushed, context) || !context.Accepts(info.Layer, info.Trigger))
                continue;
            // Few, and wider than a cell: built from the transform, as the scan does.
            Resolve(i, 0, context);
        }

        int runs = _placedCount > 0 ? _grid.SlotRuns(searchMin, searchMax, ref _queryRuns) : 0;
        if (runs > 0)
        {
            PlacedSlot[]? slots = SlotsAsPlaced();
            int[] slotShapes = _grid.SlotShapes;
            if (slots is not null && query.Count == 1 && !context.AnyChanges && context.Unmoved)
            {
                CircleOverUnchanged(slots, slotShapes, runs, context);
                return EmitHits(results);
            }
            for (int r = 0; r < runs; r++)
            {
                int end = _queryRuns[2 * r + 1];
                for (int k = _queryRuns[2 * r]; k < end; k++)
                {
                    int place = slotShapes[k];
                    if (slots is not null)
                        TestPlaced(slots[k], place, context);
                    else
                        TestPlaced(PlacedSlotOf(place), place, context);
                }
            }
        }
        return EmitHits(results);
    }

    /// <summary>What one overlap query tests the placed colliders with.</summary>
    private readonly struct PlacedQuery(in Shape shape, int layerMask, bool includeTriggers, bool anyChanges, bool unmoved)
    {
        public readonly Shape Shape = shape;

        /// <summary>The shape's core made ready for testing many discs.</summary>
        public readonly QueryCore Core = new(shape);

        public readonly int LayerMask = layerMask;
        public readonly bool IncludeTriggers = includeTriggers;

        /// <summary>Something was switched on, changed or moved since the step: those were tested already.</summary>
        public readonly bool AnyChanges = anyChanges;

        /// <summary>Nothing was switched off since the step: a place is still the collider's index in the world.</summary>
        public readonly bool Unmoved = unmoved;

        /// <summary>The query's box with the rounding room.</summary>
        public readonly Vector2 Min = shape.Min - new Vector2(BoxTolerance);
        public readonly Vector2 Max = shape.Max + new Vector2(BoxTolerance);

        public bool Accepts(int layer, bool trigger) => (LayerMask & (1 << layer)) != 0 && (!trigger || IncludeTriggers);
    }

    private static bool BoxesApart(in ShapeBox box, Vector2 pushed, in PlacedQuery query) =>
        box.Min.X + pushed.X > query.Max.X || box.Max.X + pushed.X < query.Min.X
        || box.Min.Y + pushed.Y > query.Max.Y || box.Max.Y + pushed.Y < query.Min.Y;

    /// <summary>
    /// A placed collider that passed the tests on where the step left it: a sure hit (<paramref name="verdict"/> 1)
    /// with nothing changed since the step is counted by its place; anything else reaches for the collider (the
    /// layer and kind as placed hold, as a change of either puts the collider among the changes).
    /// </summary>
    private void Resolve(int place, int verdict, in PlacedQuery query)
    {
        if (verdict == 1 && !query.AnyChanges && query.Unmoved)
        {
            AddHit(place);
            return;
        }
        Collider? c = _placed[place];
        // Switched off since (or off and on again: then it is among the changed ones), or looked at already.
        if (c is null || c.ProxyId != _info[place].Proxy || (query.AnyChanges && c.QueryMark == _queryMark))
            return;
        if (verdict == 0)
        {
            Consider(c, query.Shape, query.LayerMask, query.IncludeTriggers);
            return;
        }
        c.QueryMark = _queryMark;
        AddHit(c.WorldIndex);
    }

    /// <summary>
    /// The common query (a disc, nothing changed since the step, the slots laid out) with its sure hits counted in
    /// the loop itself; anything else is tested as usual.
    /// </summary>
    private void CircleOverUnchanged(PlacedSlot[] slots, int[] slotShapes, int runs, in PlacedQuery context)
    {
        Vector2 center = context.Shape.P0;
        float radius = context.Shape.Radius;
        ulong[] bits = _hitBits;
        int low = _hitLow, high = _hitHigh;
        for (int r = 0; r < runs; r++)
        {
            int end = _queryRuns[2 * r + 1];
            for (int k = _queryRuns[2 * r]; k < end; k++)
            {
                ref PlacedSlot slot = ref slots[k];
                float touch = radius + slot.Radius;
                float apart = Vector2.DistanceSquared(center, slot.Center);
                float outer = touch + BoxTolerance;
                if (apart > outer * outer && (slot.Flags & PlacedSlot.DiscFlag) != 0)
                    continue;
                float inner = touch - BoxTolerance;
                int place = slotShapes[k];
                if ((slot.Flags & PlacedSlot.DiscFlag) != 0 && inner > 0f && apart < inner * inner
                    && context.Accepts(slot.Flags & PlacedSlot.LayerBits, (slot.Flags & PlacedSlot.TriggerFlag) != 0))
                {
                    int word = place >> 6;
                    bits[word] |= 1UL << place;
                    low = Math.Min(low, word);
                    high = Math.Max(high, word);
                    continue;
                }
                _hitLow = low;
                _hitHigh = high;
                TestPlaced(slot, place, context);
                low = _hitLow;
                high = _hitHigh;
            }
        }
        _hitLow = low;
        _hitHigh = high;
    }

    /// <summary>Tests one small shape where the step left it (<paramref name="slot"/>) against the query.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void TestPlaced(in PlacedSlot slot, int place, in PlacedQuery context)
    {
        ref readonly Shape query = ref context.Shape;
        int verdict;
        if ((slot.Flags & PlacedSlot.DiscFlag) != 0)
        {
            // A disc clearly apart or clearly overlapping is decided from where the step left it; only a disc within
            // rounding of the edge is built from its transform, as the scan does.
            if (query.Count == 1)
            {
                // Squared, so a clear miss or hit takes no square root.
                float touch = query.Radius + slot.Radius;
                float apart = Vector2.DistanceSquared(query.P0, slot.Center);
                float outer = touch + BoxTolerance;
                if (apart > outer * outer)
                    return;
                float inner = touch - BoxTolerance;
                verdict = inner > 0f && apart < inner * inner ? 1 : 0;
            }
            else
            {
                if (slot.Center.X - slot.Radius > context.Max.X || slot.Center.X + slot.Radius < context.Min.X
                    || slot.Center.Y - slot.Radius > context.Max.Y || slot.Center.Y + slot.Radius < context.Min.Y)
                    return;
                float separation = context.Core.Separation(slot.Center, slot.Radius);
                if (separation > BoxTolerance)
                    return;
                verdict = separation < -BoxTolerance ? 1 : 0;
            }
        }
        else
        {
            if (BoxesApart(_boxes[place], slot.Center, context))
                return;
            verdict = 0;
        }
        if (context.Accepts(slot.Flags & PlacedSlot.LayerBits, (slot.Flags & PlacedSlot.TriggerFlag) != 0))
            Resolve(place, verdict, context);
    }

    /// <summary>Where the step left the shape at <paramref name="place"/>, read from the step's own arrays.</summary>
    private PlacedSlot PlacedSlotOf(int place)
    {
        ref ShapeInfo info = ref _info[place];
        Vector2 pushed = info.Body >= 0 ? _solveBodies[info.Body].Correction : Vector2.Zero;
        return new PlacedSlot
        {
            Flags = info.Layer | (info.Trigger ? PlacedSlot.TriggerFlag : 0) | (info.Disc ? PlacedSlot.DiscFlag : 0),
            Center = info.Disc ? info.Center + pushed : pushed,
            Radius = info.Radius,
        };
    }

    /// <summary>
    /// The small shapes in slot order where the last step left them, laid out on the second query after the step
    /// (null before it). A query reading them walks memory side by side and takes a few microseconds among 10,000
    /// colliders; one reaching into the step's arrays shape by shape takes several times that. On the caches a step
    /// leaves behind the layout costs about what one such reaching query does, so a step with a single query (an
    /// ability every few seconds) never pays for it, and one with many pays once.
    /// </summary>
    private PlacedSlot[]? SlotsAsPlaced()
    {
        if (_slotsStep == _step)
            return _slots;
        if (_queriedStep != _step)
        {
            _queriedStep = _step;
            return null;
        }
        _slotsStep = _step;
        int count = _grid.SlotCount;
        if (_slots.Length < count)
            _slots = new PlacedSlot[Math.Max(count, _slots.Length * 2)];
        // In the order of the step's arrays (the slots are written scattered, which costs less than reading so).
        int[] shapeSlots = _grid.ShapeSlots;
        int shapes = _grid.ShapeCount;
        PlacedSlot[] slots = _slots;
        for (int i = 0; i < shapes; i++)
        {
            int k = shapeSlots[i];
            if (k >= 0)
                slots[k] = PlacedSlotOf(i);
        }
        return slots;
    }

    /// <summary>Starts a query's hits: one bit per collider of the world, which also keeps the world's order.</summary>
    private void BeginHits()
    {
        int words = (_colliders.Count + 63) >> 6;
        if (_hitBits.Length < words)
            _hitBits = new ulong[Math.Max(words, _hitBits.Length * 2)];
        _hitLow = int.MaxValue;
        _hitHigh = -1;
    }

    /// <summary>
    /// Stores the hits in the world's order (as many as fit) and clears their bits; a bit set twice (a hashed
    /// bucket seen from two cells) is one hit.
    /// </summary>
    private int EmitHits(Span<Collider> results)
    {
        if (_hitHigh < 0)
            return 0;
        ReadOnlySpan<Collider> colliders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colliders);
        ulong[] bits = _hitBits;
        int stored = 0;
        int high = _hitHigh;
        for (int w = _hitLow; w <= high; w++)
        {
            ulong word = bits[w];
            if (word == 0)
                continue;
            bits[w] = 0;
            while (word != 0 && stored < results.Length)
            {
                results[stored++] = colliders[(w << 6) + BitOperations.TrailingZeroCount(word)];
                word &= word - 1;
            }
        }
        return stored;
    }

    private void Consider(Collider c, in Shape query, int layerMask, bool includeTriggers)
    {
        if (c.WorldIndex < 0 || c.QueryMark == _queryMark)
            return;
        c.QueryMark = _queryMark;
        if (Passes(c, layerMask, includeTriggers) && ShapeTests.Overlaps(query, c.BuildShape(WorldFrame.Of(c.Transform))))
            AddHit(c.WorldIndex);
    }

    private static bool Passes(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.Entity.Layer)) != 0 && (!c.IsTrigger || includeTriggers);

    private void AddHit(int worldIndex)
    {
        int word = worldIndex >> 6;
        _hitBits[word] |= 1UL << worldIndex;
        _hitLow = Math.Min(_hitLow, word);
        _hitHigh = Math.Max(_hitHigh, word);
    }

    /// <summary>
    /// The solid colliders on <paramref name="layerMask"/> that the disc touches where the last physics step placed
    /// them (before pushing apart), found through that step's grid: cheap enough for every particle of an emitter
    /// each frame. A collider switched on since that step is not seen until the next; one switched off is skipped.
    /// Fills <paramref name="results"/> and returns how many were stored.
    /// </summary>
    public int OverlapPlacedSolids(Vector2 center, float radius, int layerMask, Span<Collider> results)
    {
        if (_stepping || results.IsEmpty)
            return 0;
        Shape disc = Shape.Circle(center, radius);
        int[] hits = _grid.Query(disc.Min, disc.Max, out int candidates);
        int found = 0;
        for (int h = 0; h < candidates && found < results.Length; h++)
        {
            int i = hits[h];
            Collider? c = _placed[i];
            if (c is null || c.ProxyId != _info[i].Proxy || _info[i].Trigger || (layerMask & (1 << _info[i].Layer)) == 0)
                continue;
            if (ShapeTests.Overlaps(disc, _shapes[i]))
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
            _crowd.Apply(_info, count, _solveBodies);
            Solve();
            WriteBackBodies();
            FinishPairs();
            SendContacts();
            ShrinkAfterSpike();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void PrepareBodies(float dt)
    {
        int count = _bodies.Count;
        // One correction more than bodies: the place static sides push, which stays zero (its inverse mass is 0).
        if (_bodyMove.Length < count + 1)
        {
            int size = Math.Max(count + 1, _bodyMove.Length * 2);
            Array.Resize(ref _bodyMove, size);
            Array.Resize(ref _solveBodies, size);
            BodyScratch(size);
        }
        // Grown apart from the arrays above, which room reserved ahead grows too.
        if (_bodyKind.Length < _bodyMove.Length)
        {
            Array.Resize(ref _bodyKind, _bodyMove.Length);
            Array.Resize(ref _bodyPlaces, _bodyMove.Length);
        }
        BodyState[] states = _bodyStates;
        for (int b = 0; b < count; b++)
        {
            ref readonly BodyState body = ref states[b];
            _bodyMove[b] = body.Moves ? body.Velocity * dt : Vector2.Zero;
            _solveBodies[b] = new SolveBody { InverseMass = body.InverseMass };
            _bodyKind[b] = body.Kind;
            Transform transform = body.Transform!;
            // Mostly the same transform as last step. Another one here is not watched until a disc on it is placed
            // in full (KnowDisc), which reads where it stands.
            ref BodyPlace place = ref _bodyPlaces[b];
            if (!ReferenceEquals(place.Transform, transform))
            {
                place.Transform = transform;
                place.Watched = false;
            }
        }
        _solveBodies[count] = default;
    }

    private int PlaceColliders()
    {
        int count = _colliders.Count;
        _removalsWhenPlaced = _removals;
        // A new round: what changed before this placement is in the grid now.
        int previousRound = _placeRound;
        _placeRound++;
        _changedColliders.Clear();
        _movedTransforms.Clear();
        _childColliders.Clear();
        _querySlack = 0f;
        // The crowd's mean radius is this step's: summed over every step it would drift with old scenes and, in
        // about an hour of a full field, overflow the count.
        _crowdMembers = 0;
        _crowdRadii = 0f;
        (_placed, _lastPlaced) = (_lastPlaced, _placed);
        int before = _lastPlacedCount; // how far the buffer now being refilled was filled, two steps ago
        _lastPlacedCount = _placedCount;
        _placedCount = count;
        if (_shapes.Length < count)
            GrowPlaceArrays(Math.Max(count, _shapes.Length * 2));
        Collider?[] placed = _placed;
        Collider?[] lastPlaced = _lastPlaced;
        KnownDisc[] known = _knownDiscs;
        ReadOnlySpan<RigidBody> bodies = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < count; i++)
        {
            Collider c = _colliders[i];
            // Mostly the same collider as two steps ago in this place: skip the reference store then.
            if (!ReferenceEquals(placed[i], c))
                placed[i] = c;
            // A disc on a body placed here in the last step with nothing changed since but where it stands: from what
            // this place keeps, without reaching into the collider, its entity and its body.
            ref KnownDisc disc = ref known[i];
            if (ReferenceEquals(disc.Owner, c) && i < _lastPlacedCount && ReferenceEquals(lastPlaced[i], c)
                && (uint)disc.BodyIndex < (uint)bodies.Length && ReferenceEquals(bodies[disc.BodyIndex], disc.Body)
                && _bodyPlaces[disc.BodyIndex].StandsAsRoot(disc.Transform))
            {
                _lastPlace[i] = i;
                PlaceKnownDisc(i, ref disc);
                continue;
            }
            // Placed in the last step when that step's place for it still names it; the collider is written to only
            // when its place changed, so a step does not dirty every collider of a battle.
            int at = c.PlacedAt;
            bool placedLastStep = (uint)at < (uint)_lastPlacedCount && ReferenceEquals(_lastPlaced[at], c);
            bool placedHereLastStep = placedLastStep && at == i;
            _lastPlace[i] = placedLastStep ? at : -1;
            if (at != i)
                c.PlacedAt = i;
            RigidBody? body = BodyOf(c);
            Transform transform = c.Transform;
            if (transform.Parent is not null)
                _childColliders.Add(c);
            ref Shape shape = ref _shapes[i];
            ref ShapeInfo info = ref _info[i];
            // A static collider in the same place as last step that neither moved nor changed since keeps what that
            // step worked out (walls and obstacles stand still through a whole battle).
            if (body is null && placedHereLastStep && info.Proxy == c.ProxyId && info.Body < 0 && transform.Parent is null
                && transform.WatchMark != previousRound && c.ChangeMark != previousRound)
            {
                info.Listens = ContactDelivery.ListenersOf(c, null);
                NoteSoleListener(ref _listeners[i], c);
                _crowdFlags[i] = false;
                continue;
            }
            shape = c.BuildShape(WorldFrame.Of(transform));
            if (body is null)
            {
                info.Body = -1;
                info.Kind = BodyType.Static;
                info.InverseMass = 0f;
            }
            else
            {
                int b = body.WorldIndex;
                info.Body = b;
                info.Kind = body.BodyType;
                info.InverseMass = _solveBodies[b].InverseMass;
                Vector2 move = _bodyMove[b];
                if (move != Vector2.Zero)
                    shape.Translate(move);
            }
            _boxes[i] = new ShapeBox(shape.Min, shape.Max);
            info.Center = shape.P0;
            info.Radius = shape.Radius;
            info.Disc = shape.Count == 1;
            info.Layer = (byte)c.Entity.Layer;
            info.Proxy = c.ProxyId;
            // Who listens is taken once a step; a component added during this step's contacts hears from the next.
            info.Listens = ContactDelivery.ListenersOf(c, body);
            NoteSoleListener(ref _listeners[i], c);
            info.Trigger = c.IsTrigger;
            NoteCrowdMember(i, info);
            if (KnowDisc(ref disc, c, body, transform))
                Watch(disc.BodyIndex, transform);
        }
        // Let colliders that left go.
        if (before > count)
            Array.Clear(placed, count, before - count);
        if (_lastPlacedCount > count)
            Array.Clear(_listeners, count, _lastPlacedCount - count);
        return count;
    }

    /// <summary>
    /// Places the disc at <paramref name="place"/> as the full placement does, from what the place keeps: the same
    /// shape, box and crowd flag to the bit. Its proxy, layer, trigger flag, listeners and sole listener stand as the
    /// last step left them, as a change of any of them makes the place forget the disc. What the body's scale and
    /// rotation make of the disc's offset and radius is kept too while they stand (a battle's bodies mostly only move):
    /// the centre is then the position plus the two kept terms of the frame's sum, in its order.
    /// </summary>
    private void PlaceKnownDisc(int place, ref KnownDisc disc)
    {
        int b = disc.BodyIndex;
        ref Shape shape = ref _shapes[place];
        ref readonly BodyPlace at = ref _bodyPlaces[b];
        if (!disc.Framed || !SameBits(disc.FramedScale, at.Scale)
            || BitConverter.SingleToInt32Bits(disc.FramedRotation) != BitConverter.SingleToInt32Bits(at.Rotation))
        {
            WorldFrame frame = WorldFrame.OfRoot(Vector2.Zero, at.Scale, at.Rotation);
            disc.AlongX = frame.AxisX * disc.Offset.X;
            disc.AlongY = frame.AxisY * disc.Offset.Y;
            disc.Reach = disc.Radius * MathF.Max(frame.ScaleX, frame.ScaleY);
            disc.FramedScale = at.Scale;
            disc.FramedRotation = at.Rotation;
            disc.Framed = true;
        }
        // As WorldFrame.Apply and CircleCollider.ShapeAt work it out: origin, plus the x term, plus the y term.
        shape = Shape.Circle(new Vector2(at.Position.X, at.Position.Y) + disc.AlongX + disc.AlongY, disc.Reach);
        Vector2 move = _bodyMove[b];
        if (move != Vector2.Zero)
            shape.Translate(move);
        ref ShapeInfo info = ref _info[place];
        info.Kind = _bodyKind[b];
        info.InverseMass = _solveBodies[b].InverseMass;
        _boxes[place] = new ShapeBox(shape.Min, shape.Max);
        info.Center = shape.P0;
        info.Radius = shape.Radius;
        NoteCrowdMember(place, info);
    }

    /// <summary>Marks the place as a crowd member or not, and counts a member into this step's crowd.</summary>
    private void NoteCrowdMember(int place, in ShapeInfo info)
    {
        bool member = CrowdPressure.IsMember(info);
        _crowdFlags[place] = member;
        if (member)
        {
            _crowdMembers++;
            _crowdRadii += info.Radius;
        }
    }

    /// <summary>
    /// Keeps what the next steps may place the collider from: a disc on a body of its own root entity, whose listeners
    /// are its entity's alone. Anything else is placed in full every step. True when the disc is kept.
    /// </summary>
    private static bool KnowDisc(ref KnownDisc disc, Collider c, RigidBody? body, Transform transform)
    {
        if (c is CircleCollider circle && body is not null && transform.Parent is null && c.ListensBodyEntity is null)
        {
            disc.Owner = circle;
            disc.Transform = transform;
            disc.Body = body;
            disc.BodyIndex = body.WorldIndex;
            disc.Offset = circle.Offset;
            disc.Radius = circle.Radius;
            disc.Framed = false;
            return true;
        }
        if (disc.Owner is not null)
            disc = default;
        return false;
    }

    /// <summary>
    /// Keeps where the body at <paramref name="slot"/> stands from now on: its transform is read here and then told
    /// of by the watcher (a kept disc's collider switched on made the simulation its watcher) and the write-back, so
    /// placing a kept disc reads none of the transforms. A transform watched for another body (two bodies on one
    /// entity) is watched for this one alone; the other is read in full again.
    /// </summary>
    private void Watch(int slot, Transform transform)
    {
        int held = transform.WatchSlot;
        if (held != slot && (uint)held < (uint)_bodyPlaces.Length && ReferenceEquals(_bodyPlaces[held].Transform, transform))
            _bodyPlaces[held].Watched = false;
        transform.WatchSlot = slot;
        ref BodyPlace place = ref _bodyPlaces[slot];
        place.Transform = transform;
        place.Read(transform);
        place.Watched = true;
    }

    /// <summary>
    /// A body's transform, and while <see cref="Watched"/> its local placement as the transform has it, written at
    /// each change the watcher is told of and by the write-back.
    /// </summary>
    private struct BodyPlace
    {
        public Transform? Transform;
        public Vector3 Position;
        public Vector2 Scale;
        public float Rotation;
        public bool Watched;
        public bool Root;

        public void Read(Transform transform)
        {
            Position = transform.LocalPosition;
            Vector3 scale = transform.LocalScale;
            Scale = new Vector2(scale.X, scale.Y);
            Rotation = transform.LocalRotation;
            Root = transform.Parent is null;
        }

        /// <summary>Whether this holds where <paramref name="transform"/> stands, with no parent above it.</summary>
        public readonly bool StandsAsRoot(Transform transform) => Watched && Root && ReferenceEquals(Transform, transform);
    }

    /// <summary>A placed disc's collider, transform, body and shape, kept until a change notice makes the place forget them.</summary>
    private struct KnownDisc
    {
        /// <summary>The collider kept for, or null when the place must be worked out afresh.</summary>
        public CircleCollider? Owner;
        public Transform Transform;
        public RigidBody Body;
        public int BodyIndex;
        public Vector2 Offset;
        public float Radius;

        /// <summary>Whether the terms below were worked out, for the body's scale and rotation beside them.</summary>
        public bool Framed;
        public Vector2 FramedScale;
        public float FramedRotation;

        /// <summary>The frame's axes times the offset's two parts, and the radius times the larger axis length.</summary>
        public Vector2 AlongX;
        public Vector2 AlongY;
        public float Reach;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// The one listener of a collider whose body is on its own entity (most projectiles and enemies), kept by place so
    /// a trigger's callbacks reach it without walking from the collider to its entity, body and component; written
    /// only when it changed, so a steady battle does not rewrite every place's references each step.
    /// </summary>
    private static void NoteSoleListener(ref PlacedListener slot, Collider c)
    {
        Component? sole = c.ListensBodyEntity is null ? c.SoleListener : null;
        if (sole is null)
        {
            if (slot.Sole is not null)
                slot = default;
            return;
        }
        if (!ReferenceEquals(slot.Sole, sole) || !ReferenceEquals(slot.Entity, c.Entity))
        {
            slot.Sole = sole;
            slot.Entity = c.Entity;
            slot.Callbacks = ContactDelivery.CallbacksOf(sole);
        }
        slot.Version = c.ListensVersion;
    }

    /// <summary>A placed collider's sole listener, the version of its entity's live components it was found at, and its callbacks.</summary>
    private struct PlacedListener
    {
        public Component? Sole;
        public Entity? Entity;
        public int Version;
        public ContactCallbacks Callbacks;
    }

    /// <summary>
    /// Turns the grid's candidate pairs into this step's contacts and the solver's pairs. A pair touching in the
    /// last step too goes on (a stay), a new one begins; the pairs of the last step not found again end afterwards.
    /// </summary>
    private void FindContacts(int count)
    {
        float offset = PhysicsWorld.ContactOffset;
        // A solid contact begins within the contact offset and lasts while the surfaces stay within the keep
        // distance, so a crowd that jostles by a hair does not end and begin its contacts every step.
        float keep = Math.Max(offset, PhysicsWorld.ContactKeepDistance);
        // The grid drops the pairs of two discs out of reach of each other itself (the test below, done first there).
        _grid.FindPairs(_boxes, count, PhysicsWorld.GridCellSize, keep, _crowdFlags, CrowdVisits(), _info);
        int candidates = _grid.PairCount;
        _windowPeak = Math.Max(_windowPeak, Math.Max(candidates, _pairCount));
        _solveCount = 0;
        _endedCount = 0;
        int oldCount = _pairCount;
        if (_matched.Length < oldCount)
            _matched = new bool[Math.Max(oldCount, _matched.Length * 2)];
        Array.Clear(_matched, 0, oldCount);
        if (_nextPairs.Length < candidates)
            _nextPairs = new ContactPair[Math.Max(candidates, _nextPairs.Length * 2)];
        if (_solve.Length < candidates)
            NewSolveArrays(Math.Max(candidates, _solve.Length * 2));

        // This step's contacts come in runs by the shape the grid found each from, in place order (but for the pairs
        // of a shape wider than a cell, which come last): each contact written notes where its first shape's run ends
        // so far, without a branch, and the places without contacts are filled in after the loop, so the next step
        // finds the runs without a pass of its own over the records.
        if (_nextContactStart.Length < count + 1)
            _nextContactStart = new int[Math.Max(count + 1, _nextContactStart.Length * 2)];
        int[] runEnds = _nextContactStart;
        Array.Clear(runEnds, 0, count + 1);
        _scan = new PairScan { RunOf = -1, InOrder = true };
        // Two discs (nearly every candidate in a crowd) go through a loop that makes no call, so what it carries from
        // pair to pair stays in registers; it stops at any other pair, which is taken on its own.
        for (int p = FindDiscContacts(0, candidates, offset, keep); p < candidates; p = FindDiscContacts(p + 1, candidates, offset, keep))
            FindOtherContact(p, offset, keep);
        _nextCount = _scan.Next;
        // A place's run starts where the last run before it ended (runs in order only ever end further on).
        for (int q = 1; q <= count; q++)
            runEnds[q] = Math.Max(runEnds[q], runEnds[q - 1]);
        _nextInGridOrder = _scan.InOrder;
    }

    /// <summary>What the contact search carries from one candidate pair to the next.</summary>
    private struct PairScan
    {
        /// <summary>This step's contacts written so far.</summary>
        public int Next;

        /// <summary>The last step's record tried first: the one after the last one matched.</summary>
        public int Guess;

        /// <summary>
        /// The last step's run of contacts found from shape <see cref="RunOf"/> (see <see cref="ListContactsByPlace"/>):
        /// most of the contacts the guess misses lie in it, and it lies near the guess. -1 before the first.
        /// </summary>
        public int RunOf;
        public int RunStart;
        public int RunEnd;

        /// <summary>The first shape of the last contact written, and whether the contacts so far came in that order.</summary>
        public int LastFirst;
        public bool InOrder;
    }

    private PairScan _scan;

    /// <summary>
    /// The contact search over the candidates from <paramref name="from"/> on while both sides of a pair are discs;
    /// returns the first candidate it leaves to <see cref="FindOtherContact"/> (another shape, or a contact that
    /// switched between solid and trigger), or <paramref name="candidates"/>. The same tests and arithmetic as there.
    /// </summary>
    private int FindDiscContacts(int from, int candidates, float offset, float keep)
    {
        int[] collidesWith = PhysicsWorld.CollisionMasks;
        int[] shapeAt = _grid.SlotShapes;
        ShapeInfo[] seconds = _grid.SlotInfos;
        ShapeInfo[] infos = _info;
        ContactPair[] pairs = _pairs;
        int[] runEnds = _nextContactStart;
        bool[] matched = _matched;
        SolveBody[] solveBodies = _solveBodies;
        int oldCount = _pairCount;
        // The loop reads and writes by its own counts without bounds checks: the candidate (below the grid's count
        // of pairs it holds), this step's contact and solver pair (each at most one a candidate, and their arrays
        // hold a record a candidate, see FindContacts) and the last step's record it guesses (below its count).
        if (candidates > _grid.PairA.Length || candidates > _grid.PairSlot.Length || candidates > _nextPairs.Length
            || candidates > _solve.Length || candidates > _solveTarget.Length || oldCount > pairs.Length)
            throw new InvalidOperationException("The contact search runs past its arrays.");
        ref int pairA = ref MemoryMarshal.GetArrayDataReference(_grid.PairA);
        ref int pairSlot = ref MemoryMarshal.GetArrayDataReference(_grid.PairSlot);
        ref ContactPair nextPairs = ref MemoryMarshal.GetArrayDataReference(_nextPairs);
        ref ContactPair lastPairs = ref MemoryMarshal.GetArrayDataReference(pairs);
        ref SolvePair solve = ref MemoryMarshal.GetArrayDataReference(_solve);
        ref int solveTarget = ref MemoryMarshal.GetArrayDataReference(_solveTarget);
        int next = _scan.Next;
        int guess = _scan.Guess;
        int lastFirst = _scan.LastFirst;
        bool inOrder = _scan.InOrder;
        int solveCount = _solveCount;
        int p = from;
        for (; p < candidates; p++)
        {
            if (p + RecordsAhead < candidates)
            {
                int ahead = Unsafe.Add(ref pairSlot, p + RecordsAhead);
                if ((uint)ahead < (uint)seconds.Length)
                    CacheHint.Ask(ref seconds[ahead]);
            }
            int a = Unsafe.Add(ref pairA, p);
            int second = Unsafe.Add(ref pairSlot, p);
            ref ShapeInfo ia = ref infos[a];
            ref ShapeInfo ib = ref seconds[second];
            if (!(ia.Disc & ib.Disc))
                break;
            // The offset from A's centre to B's serves the reach, the contact and the solver (its square is the
            // same to the bit either way round). Squared by its two parts: the same products and sum as the vector
            // length's, without the dot product instruction's wait. The contact is worked out before the pair is
            // known to need it (a trigger's, or a pair skipped, for nothing), so that its square root and division
            // are under way while the tests below run.
            Vector2 d = ib.Center - ia.Center;
            float distanceSquared = d.X * d.X + d.Y * d.Y;
            float gap = ShapeTests.CircleGap(d, distanceSquared, ia.Radius, ib.Radius, out Vector2 normal);
            if (ia.Body >= 0 && ia.Body == ib.Body)
                continue;
            if ((collidesWith[ia.Layer] & (1 << ib.Layer)) == 0)
                continue;
            bool trigger = ia.Trigger | ib.Trigger;
            if (trigger ? ia.Kind == BodyType.Static && ib.Kind == BodyType.Static : ia.Kind != BodyType.Dynamic && ib.Kind != BodyType.Dynamic)
                continue;
            if (trigger && ((ia.Listens | ib.Listens) & ContactCallbacks.AnyTrigger) == 0)
                continue;
            float touch = ia.Radius + ib.Radius + (trigger ? 0f : keep);
            if (distanceSquared > touch * touch)
                continue;
            // A trigger's contact sends no point: touching is all it needs.
            float separation = trigger ? 0f : gap;
            int b = shapeAt[second];
            // The side with the lower proxy id goes first; which one that is, is a coin toss, so the sides are
            // exchanged through a mask (all ones when B's id is the lower) instead of a branch.
            int proxyA = ia.Proxy;
            int proxyB = ib.Proxy;
            int swap = (proxyB - proxyA) >> 31;
            int proxyFlip = (proxyA ^ proxyB) & swap;
            long key = ContactPair.KeyOf(proxyA ^ proxyFlip, proxyB ^ proxyFlip);
            int old = guess < oldCount && Unsafe.Add(ref lastPairs, guess).Key == key ? guess
                : guess + 1 < oldCount && Unsafe.Add(ref lastPairs, guess + 1).Key == key ? guess + 1 : -1;
            if (old < 0)
                old = FindMissedContact(a, b, key);
            bool existed = old >= 0;
            ref ContactPair last = ref pairs[existed ? old : 0];
            // Switched between solid and trigger: the one kind of contact ends (a call), the other begins.
            if (existed && last.Trigger != trigger)
                break;
            if (existed)
                guess = old + 1;
            bool oldSolid = existed & !trigger;

            // Near enough to go on touching, not to begin: no contact unless one already was.
            int target = -1;
            if (trigger || separation <= offset || oldSolid)
            {
                target = next++;
                runEnds[a + 1] = next;
                inOrder &= a >= lastFirst;
                lastFirst = a;
                int sideFlip = (a ^ b) & swap;
                int listenA = (int)ia.Listens;
                int listenB = (int)ib.Listens;
                int listenFlip = (listenA ^ listenB) & swap;
                int flags = (trigger ? ContactPair.TriggerFlag : 0) | (swap & ContactPair.FoundFromBFlag)
                    | (existed ? last.Flags & ContactPair.AnnouncedFlag : ContactPair.NewFlag);
                Unsafe.Add(ref nextPairs, target) = new ContactPair
                {
                    Key = key, A = a ^ sideFlip, B = b ^ sideFlip,
                    ListenA = (ContactCallbacks)(listenA ^ listenFlip), ListenB = (ContactCallbacks)(listenB ^ listenFlip),
                    Flags = (byte)flags,
                };
                if (existed)
                    matched[old] = true;
            }
            if (trigger)
                continue;

            float inverseA = ia.InverseMass;
            float inverseB = ib.InverseMass;
            if (inverseA > 0f || inverseB > 0f)
            {
                int bodyA = ia.Body >= 0 ? ia.Body : _bodies.Count;
                int bodyB = ib.Body >= 0 ? ib.Body : _bodies.Count;
                float push = oldSolid ? last.Push : 0f;
                // See FindOtherContact for why a large crowd starts from only part of a push beyond the held one.
                if (_crowdMembers >= LargeCrowd)
                {
                    float held = HeldPushReaches * (ia.Radius + ib.Radius);
                    if (push > held)
                        push = held + (push - held) * BeyondHeldKept;
                }
                if (push > 0f)
                {
                    Vector2 start = normal * push;
                    solveBodies[bodyA].Correction -= start * inverseA;
                    solveBodies[bodyB].Correction += start * inverseB;
                }
                Unsafe.Add(ref solveTarget, solveCount) = target;
                Unsafe.Add(ref solve, solveCount++) = new SolvePair
                {
                    BodyA = bodyA, BodyB = bodyB, Weight = 1f / (inverseA + inverseB),
                    Delta = d, Reach = ia.Radius + ib.Radius, Push = push,
                };
            }
        }
        _scan.Next = next;
        _scan.Guess = guess;
        _scan.LastFirst = lastFirst;
        _scan.InOrder = inOrder;
        _solveCount = solveCount;
        return p;
    }

    /// <summary>
    /// How many candidates ahead the pair loop asks for a second shape's record: the records lie in the grid's slot
    /// order, where a shape's neighbours in the row of cells above lie apart from those in its own row, and the loop
    /// would wait for them.
    /// </summary>
    private const int RecordsAhead = 8;


    /// <summary>
    /// The last step's contact of the pair of shapes <paramref name="a"/> and <paramref name="b"/> that the guess
    /// missed, or -1: first in the run of <paramref name="a"/>'s contacts when they lie in runs, then through the
    /// lists by place.
    /// </summary>
    // Inside the pair loop, with what it keeps between pairs in the fields: a call there would cost the loop the
    // registers a call does not keep, and values kept for the rare miss would take registers from every pair.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindMissedContact(int a, int b, long key)
    {
        if (_contactsInGridOrder)
        {
            ref PairScan scan = ref _scan;
            if (a != scan.RunOf)
            {
                scan.RunOf = a;
                int lastA = _lastPlace[a];
                scan.RunStart = lastA >= 0 ? _contactStart[lastA] : 0;
                scan.RunEnd = lastA >= 0 ? _contactStart[lastA + 1] : 0;
            }
            ContactPair[] pairs = _pairs;
            for (int r = scan.RunStart, end = scan.RunEnd; r < end; r++)
            {
                if (pairs[r].Key == key)
                    return r;
            }
        }
        return FindLastContact(a, b, key);
    }

    /// <summary>The contact search for candidate <paramref name="p"/>, any two shapes (see <see cref="FindDiscContacts"/>).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FindOtherContact(int p, float offset, float keep)
    {
        ref PairScan scan = ref _scan;
        int a = _grid.PairA[p];
        int second = _grid.PairSlot[p];
        int b = _grid.SlotShapes[second];
        ref ShapeInfo ia = ref _info[a];
        // The second shapes' records in the grid's order: a shape's pairs read them from among its neighbours'.
        ref ShapeInfo ib = ref _grid.SlotInfos[second];
        if (ia.Body >= 0 && ia.Body == ib.Body)
            return;
        if ((PhysicsWorld.CollisionMasks[ia.Layer] & (1 << ib.Layer)) == 0)
            return;
        bool trigger = ia.Trigger || ib.Trigger;
        if (trigger ? ia.Kind == BodyType.Static && ib.Kind == BodyType.Static : ia.Kind != BodyType.Dynamic && ib.Kind != BodyType.Dynamic)
            return;
        // A trigger's contact only tells: with no trigger callback on either side (two projectiles of one kind,
        // say) it is neither kept nor sent. A listener that goes live while they touch hears a begin next step.
        if (trigger && ((ia.Listens | ib.Listens) & ContactCallbacks.AnyTrigger) == 0)
            return;
        float reach = trigger ? 0f : keep;
        ShapeContact contact;
        bool discs = ia.Disc & ib.Disc;
        if (discs)
        {
            // Two discs: most candidates in a crowd; reject the apart ones before the square root.
            float touch = ia.Radius + ib.Radius + reach;
            if (Vector2.DistanceSquared(ia.Center, ib.Center) > touch * touch)
                return;
            // A trigger's contact sends no point: touching is all it needs.
            contact = trigger ? default : ShapeTests.CircleCircle(ia.Center, ia.Radius, ib.Center, ib.Radius);
        }
        else
        {
            contact = ShapeTests.Contact(_shapes[a], _shapes[b]);
            if (contact.Separation > reach)
                return;
        }
        int proxyA = ia.Proxy;
        int proxyB = ib.Proxy;
        // The record keeps the side with the lower proxy id first.
        bool swapped = proxyA > proxyB;
        long key = ContactPair.KeyOf(Math.Min(proxyA, proxyB), Math.Max(proxyA, proxyB));
        ContactPair[] pairs = _pairs;
        int oldCount = _pairCount;
        int guess = scan.Guess;
        // Pairs come out of the grid in much the same order every step, so the pair after the last one
        // matched is tried first, and the one after it (the one between has ended), before the lists.
        int old = guess < oldCount && pairs[guess].Key == key ? guess
            : guess + 1 < oldCount && pairs[guess + 1].Key == key ? guess + 1 : -1;
        if (old < 0)
            old = FindMissedContact(a, b, key);
        if (old >= 0)
            scan.Guess = old + 1;
        bool existed = old >= 0;
        ref ContactPair last = ref pairs[existed ? old : 0];
        bool oldSolid = existed && !last.Trigger;

        // Near enough to go on touching, not to begin: no contact unless one already was.
        int target = -1;
        if (trigger || contact.Separation <= offset || oldSolid)
        {
            target = scan.Next++;
            _nextContactStart[a + 1] = scan.Next;
            scan.InOrder &= a >= scan.LastFirst;
            scan.LastFirst = a;
            bool goesOn = existed && last.Trigger == trigger;
            int flags = (trigger ? ContactPair.TriggerFlag : 0) | (swapped ? ContactPair.FoundFromBFlag : 0)
                | (goesOn ? last.Flags & ContactPair.AnnouncedFlag : ContactPair.NewFlag);
            _nextPairs[target] = new ContactPair
            {
                Key = key, A = swapped ? b : a, B = swapped ? a : b,
                ListenA = swapped ? ib.Listens : ia.Listens, ListenB = swapped ? ia.Listens : ib.Listens,
                Flags = (byte)flags,
            };
            if (existed)
            {
                _matched[old] = true;
                // Switched between solid and trigger: the one kind of contact ends, the other begins.
                if (!goesOn)
                    EndPair(last, _lastPlaced);
            }
        }

        float inverseA = ia.InverseMass;
        float inverseB = ib.InverseMass;
        if (trigger || !(inverseA > 0f || inverseB > 0f))
            return;
        int bodyA = ia.Body >= 0 ? ia.Body : _bodies.Count;
        int bodyB = ib.Body >= 0 ? ib.Body : _bodies.Count;
        float push = oldSolid ? last.Push : 0f;
        // A push of more than twice the two discs' radii is about the most the middle of a pressed pile of
        // 10,000 needs between neighbours. Far more builds up in a jam whose pushes fight each other
        // round a loop (each pass adds to them all, and the start from last step keeps it), until one of them
        // gives and throws a disc half a unit through its neighbours, where the grid did not look for it;
        // such discs came to lie on top of each other, and the middle of a pile of 5,000 fell in. Starting
        // from only part of the excess lets such a loop die away in a few steps; lighter pushes start as
        // they were.
        if (discs & _crowdMembers >= LargeCrowd)
        {
            float held = HeldPushReaches * (ia.Radius + ib.Radius);
            if (push > held)
                push = held + (push - held) * BeyondHeldKept;
        }
        if (push > 0f)
        {
            // Start from last step's push (a crowd pressed together needs much the same every step).
            Vector2 start = contact.Normal * push;
            _solveBodies[bodyA].Correction -= start * inverseA;
            _solveBodies[bodyB].Correction += start * inverseB;
        }
        // Two discs need only their gap; the shapes are read by the other pairs alone.
        int at = _solveCount++;
        if (!discs)
        {
            _solveShapeA[at] = a;
            _solveShapeB[at] = b;
        }
        _solveTarget[at] = target;
        _solve[at] = new SolvePair
        {
            BodyA = bodyA, BodyB = bodyB, Weight = 1f / (inverseA + inverseB),
            Delta = ib.Center - ia.Center, Reach = discs ? ia.Radius + ib.Radius : -1f, Push = push,
        };
    }

    /// <summary>Every pair array, in elements: what the step holds on to (a spike must not leave it large).</summary>
    public int PairArrayLength =>
        _grid.PairA.Length + _pairs.Length + _nextPairs.Length + _solve.Length + _matched.Length + _contactOther.Length;

    /// <summary>
    /// The pair arrays only grow within a step, so a spike (a wave spawned on one point) would keep its memory for
    /// good. Every <see cref="ShrinkWindow"/> steps, arrays more than four times larger than the most the window
    /// needed are made again at twice that (a steady world never shrinks, so a warm step still allocates nothing).
    /// </summary>
    private void ShrinkAfterSpike()
    {
        if (_step % ShrinkWindow != 0)
            return;
        int peak = _windowPeak;
        _windowPeak = _pairCount;
        Shrink(peak);
    }

    /// <summary>Grows the step's arrays now to hold <paramref name="colliders"/> and <paramref name="pairs"/> candidate pairs (between steps).</summary>
    public void Reserve(int colliders, int pairs)
    {
        if (_stepping)
            throw new InvalidOperationException("Physics room cannot be reserved from inside a step (a contact callback).");
        _reservedPairs = Math.Max(_reservedPairs, pairs);
        if (_shapes.Length < colliders)
            GrowPlaceArrays(colliders);
        if (_bodyMove.Length < colliders + 1)
        {
            Array.Resize(ref _bodyMove, colliders + 1);
            Array.Resize(ref _solveBodies, colliders + 1);
            BodyScratch(colliders + 1);
        }
        if (_bodyStates.Length < colliders)
            Array.Resize(ref _bodyStates, colliders);
        if (_contactStart.Length < colliders + 1)
            Array.Resize(ref _contactStart, colliders + 1);
        if (_nextContactStart.Length < colliders + 1)
            Array.Resize(ref _nextContactStart, colliders + 1);
        GrowPairArrays(pairs);
        if (_ended.Length < pairs / 2)
            Array.Resize(ref _ended, pairs / 2);
        _colliders.EnsureCapacity(colliders);
        _bodies.EnsureCapacity(colliders);
        _movedTransforms.EnsureCapacity(colliders);
        _changedColliders.EnsureCapacity(colliders);
        _childColliders.EnsureCapacity(colliders);
        _crowd.Reserve(colliders);
        _grid.ReserveAhead(colliders, pairs);
        // A query's scratch, made at a query's first need otherwise: its runs of slots (two ends a run, a run for
        // each cell at the most, and no more cells than slots), the slots as placed (one a small shape) and a
        // hit bit a collider.
        if (_queryRuns.Length < 2 * colliders)
            _queryRuns = new int[2 * colliders];
        if (_slots.Length < colliders)
            _slots = new PlacedSlot[colliders];
        int words = (colliders + 63) >> 6;
        if (_hitBits.Length < words)
            _hitBits = new ulong[words];
    }

    private void Shrink(int peak)
    {
        int keep = Math.Max(Math.Max(1024, 2 * peak), _reservedPairs);
        int largest = Math.Max(Math.Max(_pairs.Length, _nextPairs.Length), Math.Max(Math.Max(_solve.Length, _matched.Length), _contactOther.Length / 2));
        if (largest > 2 * keep)
        {
            var pairs = new ContactPair[Math.Max(keep, _pairCount)];
            Array.Copy(_pairs, pairs, _pairCount);
            _pairs = pairs;
            _nextPairs = new ContactPair[pairs.Length];
            _matched = new bool[pairs.Length];
            NewSolveArrays(keep);
            var other = new int[Math.Max(2 * keep, 2 * _pairCount)];
            var record = new int[other.Length];
            Array.Copy(_contactOther, other, 2 * _pairCount);
            Array.Copy(_contactRecord, record, 2 * _pairCount);
            _contactOther = other;
            _contactRecord = record;
        }
        _grid.ShrinkPairs(keep);
    }

    /// <summary>
    /// How many crowd members a cell may hold before a crowd member looks at only one of them: two and a half times what
    /// a cell holds when the crowd lies settled, so the bound bites where discs pile onto each other (a spawn on one
    /// point), not in a pressed crowd. Set nearer a settled cell's count (half as much again), a pile's brief crush as a
    /// large crowd arrives went over it; the capped cells' discs then no longer saw each other, the solver could not
    /// hold them apart, and the middle of 10,000 pressed discs fell in on itself for good (four times the discs a
    /// settled crowd has there, five thousand contacts begun a step), set off by a mere change of rounding in the
    /// solver. Higher still, a spawn's spreading pile meets more pairs than the pair room taken ahead holds.
    /// </summary>
    private int CrowdVisits()
    {
        if (_crowdMembers == 0)
            return int.MaxValue;
        float radius = _crowdRadii / _crowdMembers;
        float cell = PhysicsWorld.GridCellSize;
        float settled = cell * cell * 0.91f / (MathF.PI * radius * radius);
        return (int)Math.Clamp(MathF.Ceiling(2.5f * settled), 8f, 256f);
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
        // The pushes started from last step's were applied as the pairs were found.
        // The usual passes leave a pressed crowd near touching. Where two discs still lie deep after them (a pile
        // pressing in from every side, faster than a few passes carry the push through it), a large crowd passes on
        // over those pairs alone while any stay deep, up to a few times the usual; any other crowd, or one without
        // deep pairs, runs exactly the usual ones. Only that last usual pass looks at how deep its pairs lie.
        // The last usual pass writes each pair's push into its contact record for the next step as it goes (so do
        // the passes beyond it), where a loop of its own over every pair after the passes read and wrote all the
        // records again; that loop is left only for passes that end before the last one, nothing having moved.
        bool large = _crowdMembers >= LargeCrowd;
        bool kept = false;
        for (int pass = 0; pass < iterations; pass++)
        {
            bool last = pass + 1 == iterations;
            bool depthCounts = large && last;
            int outcome = depthCounts ? Pass<CountDepth, KeepPushes>() : last ? Pass<IgnoreDepth, KeepPushes>() : Pass<IgnoreDepth, LeavePushes>();
            kept = last;
            if ((outcome & RelaxMoved) == 0)
                break;
            if (depthCounts && (outcome & (RelaxDeep | RelaxUndefined)) == RelaxDeep)
                SolveDeep(iterations * (MostPassesPerIteration - 1));
        }
        if (kept)
            return;
        SolvePair[] solve = _solve;
        int[] targets = _solveTarget;
        int count = _solveCount;
        for (int s = 0; s < count; s++)
        {
            int target = targets[s];
            if (target >= 0)
                _nextPairs[target].Push = solve[s].Push;
        }
    }

    // What a pair's relaxing found, as bits (a pass ors them together): its push changed by more than a hair; two discs
    // overlapped by more than DeepShare of their radii; their depth came out undefined (a position gone to NaN), which,
    // as anywhere in a pass, leaves the pass without deep pairs.
    private const int RelaxMoved = 1;
    private const int RelaxDeep = 2;
    private const int RelaxUndefined = 4;

    /// <summary>Whether a pass looks at how deep its disc pairs lie (a type argument, so each kind of pass is compiled on its own).</summary>
    private interface IDepthRule;

    private struct CountDepth : IDepthRule;

    private struct IgnoreDepth : IDepthRule;

    /// <summary>Whether a pass writes each pair's push into its contact record for the next step (a type argument, as above).</summary>
    private interface IPushRule;

    private struct KeepPushes : IPushRule;

    private struct LeavePushes : IPushRule;

    /// <summary>
    /// One pass over every pair, in list order as far as any pair can tell; returns the pairs' <see cref="RelaxMoved"/>
    /// bits ored together, with <see cref="RelaxDeep"/> and <see cref="RelaxUndefined"/> for a <see cref="CountDepth"/> pass;
    /// a <see cref="KeepPushes"/> pass also writes each pair's push into its contact record.
    /// </summary>
    private int Pass<TDepth, TPushes>() where TDepth : struct, IDepthRule where TPushes : struct, IPushRule
    {
        int count = _solveCount;
        // The pairs come shape by shape, so neighbours in the list share a body: each one waits for the last one's
        // push to be written before it can read where that body is now, and a pass runs at the speed of that chain
        // rather than of the work. Four stretches far apart in the list rarely share a body, so taking a pair from
        // each in turn gives the processor four chains to overlap (a pressed crowd's passes take about half the
        // time). Every pair still sees the pushes of all the pairs taken before it, as in a pass in list order.
        // How far the processor looks ahead over those chains is a count of instructions, so the usual four of two
        // discs take no call (which would keep nothing in registers) and no bounds check (every body index was made
        // within the bodies, every pair index within the count); what the pairs found is gathered with ors, which
        // do not chain the four together as a running maximum did.
        int quarter = count / 4;
        ref SolvePair pairs = ref MemoryMarshal.GetArrayDataReference(_solve);
        ref SolveBody bodies = ref MemoryMarshal.GetArrayDataReference(_solveBodies);
        ref int targets = ref MemoryMarshal.GetArrayDataReference(_solveTarget);
        ref ContactPair records = ref MemoryMarshal.GetArrayDataReference(_nextPairs);
        int outcome = 0;
        // A pair's second body is a neighbour anywhere among the bodies, mostly not in the first-level cache (the
        // first is mostly the last pair's): asked for a few pairs ahead in each stretch, it is there when its pair
        // comes, and the pair's work waits less in the processor's queues.
        int asked = quarter - AskAhead;
        for (int s = 0; s < quarter; s++)
        {
            ref SolvePair p0 = ref Unsafe.Add(ref pairs, s);
            ref SolvePair p1 = ref Unsafe.Add(ref p0, quarter);
            ref SolvePair p2 = ref Unsafe.Add(ref p1, quarter);
            ref SolvePair p3 = ref Unsafe.Add(ref p2, quarter);
            if (s < asked)
            {
                CacheHint.Ask(ref Unsafe.Add(ref bodies, (nint)(uint)Unsafe.Add(ref p0, AskAhead).BodyB));
                CacheHint.Ask(ref Unsafe.Add(ref bodies, (nint)(uint)Unsafe.Add(ref p1, AskAhead).BodyB));
                CacheHint.Ask(ref Unsafe.Add(ref bodies, (nint)(uint)Unsafe.Add(ref p2, AskAhead).BodyB));
                CacheHint.Ask(ref Unsafe.Add(ref bodies, (nint)(uint)Unsafe.Add(ref p3, AskAhead).BodyB));
            }
            if (p0.Reach >= 0f & p1.Reach >= 0f & p2.Reach >= 0f & p3.Reach >= 0f)
            {
                outcome |= RelaxDiscs<TDepth>(ref p0, ref bodies) | RelaxDiscs<TDepth>(ref p1, ref bodies)
                    | RelaxDiscs<TDepth>(ref p2, ref bodies) | RelaxDiscs<TDepth>(ref p3, ref bodies);
            }
            else
            {
                outcome |= RelaxFour<TDepth>(s, quarter);
            }
            if (typeof(TPushes) == typeof(KeepPushes))
            {
                // Reached again by index: the four pairs' places held over the relaxing were kept on the stack.
                KeepPush(ref pairs, ref targets, ref records, s);
                KeepPush(ref pairs, ref targets, ref records, s + quarter);
                KeepPush(ref pairs, ref targets, ref records, s + 2 * quarter);
                KeepPush(ref pairs, ref targets, ref records, s + 3 * quarter);
            }
        }
        outcome |= RelaxRange<TDepth>(4 * quarter, count);
        if (typeof(TPushes) == typeof(KeepPushes))
        {
            for (int s = 4 * quarter; s < count; s++)
                KeepPush(ref pairs, ref targets, ref records, s);
        }
        return outcome;
    }

    /// <summary>
    /// The push of the solver's pair <paramref name="index"/> written into the contact record it keeps it in, if any.
    /// Without bounds checks: every pair index is within the count, and each pair's record was made within this
    /// step's records.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void KeepPush(ref SolvePair pairs, ref int targets, ref ContactPair records, int index)
    {
        int target = Unsafe.Add(ref targets, index);
        if (target >= 0)
            Unsafe.Add(ref records, (nint)(uint)target).Push = Unsafe.Add(ref pairs, index).Push;
    }

    /// <summary>How many pairs ahead in each stretch a pass asks for the second body's record.</summary>
    private const int AskAhead = 8;

    /// <summary>The four pairs from <paramref name="first"/> a <paramref name="quarter"/> apart, in turn, when one of them is not two discs.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int RelaxFour<TDepth>(int first, int quarter) where TDepth : struct, IDepthRule
    {
        int outcome = 0;
        for (int k = 0; k < 4; k++)
            outcome |= Relax<TDepth>(first + k * quarter);
        return outcome;
    }

    /// <summary>The pairs from <paramref name="from"/> to <paramref name="to"/> in list order (what is left after the four stretches).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int RelaxRange<TDepth>(int from, int to) where TDepth : struct, IDepthRule
    {
        int outcome = 0;
        for (int s = from; s < to; s++)
            outcome |= Relax<TDepth>(s);
        return outcome;
    }

    /// <summary>
    /// The passes beyond the usual ones (<paramref name="passes"/> at the most), each over the pairs of the bodies
    /// that lay deep in the last one: a deep pair's push moves its two discs into their other neighbours, so those
    /// pairs pass with it, and the rest of a pressed crowd, near touching, is left as the usual passes left it (a pass
    /// over the whole list changed next to nothing there and cost as much as the usual passes). Ends once no pair of
    /// a pass lies deep or nothing moves.
    /// </summary>
    private void SolveDeep(int passes)
    {
        SolvePair[] solve = _solve;
        int count = _solveCount;
        SolveBody[] solveBodies = _solveBodies;
        int sink = _bodies.Count;
        int[] deepBodies = _deepBodies;
        int[] stamp = _deepStamp;
        int[] list = _deepList;
        // The bodies of the deep pairs, as the usual passes left them (a static side stays out: its correction is zero).
        int round = ++_deepRound;
        int bodies = 0;
        for (int s = 0; s < count; s++)
        {
            ref SolvePair p = ref solve[s];
            if (p.Reach < 0f)
                continue;
            Vector2 d = p.Delta + (solveBodies[p.BodyB].Correction - solveBodies[p.BodyA].Correction);
            float within = (1f - DeepShare) * p.Reach;
            if (d.LengthSquared() < within * within)
                bodies = NoteDeep(p, sink, round, deepBodies, stamp, bodies);
        }
        if (bodies == 0)
            return;
        ListPairsByBody(sink);
        int[] start = _bodyPairStart;
        int[] byBody = _bodyPairs;
        for (int pass = 0; pass < passes && bodies > 0; pass++)
        {
            // Every pair of this pass's bodies, once.
            int listed = 0;
            int listRound = ++_deepRound;
            for (int k = 0; k < bodies; k++)
            {
                int body = deepBodies[k];
                for (int e = start[body]; e < start[body + 1]; e++)
                {
                    int pair = byBody[e];
                    if (_pairStamp[pair] != listRound)
                    {
                        _pairStamp[pair] = listRound;
                        list[listed++] = pair;
                    }
                }
            }
            int bodyRound = ++_deepRound;
            bodies = 0;
            int moved = 0;
            for (int k = 0; k < listed; k++)
            {
                int s = list[k];
                int outcome = Relax<CountDepth>(s);
                // After the last usual pass, which kept every push (see Solve).
                int target = _solveTarget[s];
                if (target >= 0)
                    _nextPairs[target].Push = solve[s].Push;
                moved |= outcome;
                if ((outcome & RelaxDeep) != 0)
                    bodies = NoteDeep(solve[s], sink, bodyRound, deepBodies, stamp, bodies);
            }
            if ((moved & RelaxMoved) == 0)
                break;
        }
    }

    /// <summary>Adds a deep pair's bodies to this round's list of them (once each); returns the list's length.</summary>
    private static int NoteDeep(in SolvePair p, int sink, int round, int[] deepBodies, int[] stamp, int bodies)
    {
        if (p.BodyA != sink && stamp[p.BodyA] != round)
        {
            stamp[p.BodyA] = round;
            deepBodies[bodies++] = p.BodyA;
        }
        if (p.BodyB != sink && stamp[p.BodyB] != round)
        {
            stamp[p.BodyB] = round;
            deepBodies[bodies++] = p.BodyB;
        }
        return bodies;
    }

    /// <summary>The solver's pairs filed under each of their bodies (a static side's are not).</summary>
    private void ListPairsByBody(int sink)
    {
        SolvePair[] solve = _solve;
        int count = _solveCount;
        int[] start = _bodyPairStart;
        int[] byBody = _bodyPairs;
        Array.Clear(start, 0, sink + 2);
        for (int s = 0; s < count; s++)
        {
            start[solve[s].BodyA + 1]++;
            start[solve[s].BodyB + 1]++;
        }
        for (int b = 0; b <= sink; b++)
            start[b + 1] += start[b];
        for (int s = 0; s < count; s++)
        {
            byBody[start[solve[s].BodyA]++] = s;
            byBody[start[solve[s].BodyB]++] = s;
        }
        // The fill moved each start to the next body's start; shift back.
        for (int b = sink + 1; b > 0; b--)
            start[b] = start[b - 1];
        start[0] = 0;
    }

    /// <summary>
    /// One pair's push brought up to date with where the corrections have moved the two; returns
    /// <see cref="RelaxMoved"/> when it changed by more than a hair, and for two discs in a <see cref="CountDepth"/>
    /// pass <see cref="RelaxDeep"/> when they overlap beyond <see cref="DeepShare"/> of their radii.
    /// </summary>
    private int Relax<TDepth>(int index) where TDepth : struct, IDepthRule
    {
        ref SolvePair p = ref _solve[index];
        SolveBody[] bodies = _solveBodies;
        if (p.Reach >= 0f)
            return RelaxDiscs<TDepth>(ref p, ref MemoryMarshal.GetArrayDataReference(bodies));
        ref SolveBody a = ref bodies[p.BodyA];
        ref SolveBody b = ref bodies[p.BodyB];
        Vector2 offsetA = a.Correction;
        Vector2 offsetB = b.Correction;
        ShapeContact c = MovedContact(index, offsetA, offsetB);
        return Push(ref p, ref a, ref b, offsetA, offsetB, c.Normal, c.Separation);
    }

    /// <summary>
    /// <see cref="Relax"/> for two discs (<paramref name="p"/> in the solver's pairs, <paramref name="bodies"/> the
    /// first of their bodies), which takes no branch that depends on how they lie.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int RelaxDiscs<TDepth>(ref SolvePair p, ref SolveBody bodies) where TDepth : struct, IDepthRule
    {
        ref SolveBody a = ref Unsafe.Add(ref bodies, (nint)(uint)p.BodyA);
        ref SolveBody b = ref Unsafe.Add(ref bodies, (nint)(uint)p.BodyB);
        Vector2 offsetA = a.Correction;
        Vector2 offsetB = b.Correction;
        Vector2 d = p.Delta + (offsetB - offsetA);
        // The squares summed as a dot product sums them, without its longer wait in the chain of pushes; both
        // squared in one multiply (each the same product as on its own).
        Vector2 squares = d * d;
        float distance = MathF.Sqrt(squares.X + squares.Y);
        Vector2 normal = distance > 1e-6f ? d * (1f / distance) : Vector2.UnitX;
        float separation = distance - p.Reach;
        int outcome = 0;
        if (typeof(TDepth) == typeof(CountDepth))
        {
            float depth = -separation - DeepShare * p.Reach;
            outcome = (depth > 0f ? RelaxDeep : 0) | (float.IsNaN(depth) ? RelaxUndefined : 0);
        }
        return outcome | Push(ref p, ref a, ref b, offsetA, offsetB, normal, separation);
    }

    /// <summary>A pair's push moved to what its separation asks, shared out between its two bodies by their inverse masses.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Push(ref SolvePair p, ref SolveBody a, ref SolveBody b, Vector2 offsetA, Vector2 offsetB, Vector2 normal,
        float separation)
    {
        // Apart and not pushing: the push stays 0 and nothing moves. Held at 0 in one instruction on the chain of
        // pushes, which gives MathF.Max's value here: a push starts at +0 or above, and a push less an equal amount
        // is +0, so -0 never comes (NaN stays NaN).
        float total = Scalar.AtLeastZero(p.Push - separation * p.Weight);
        float step = total - p.Push;
        p.Push = total;
        Vector2 push = normal * step;
        a.Correction = offsetA - push * a.InverseMass;
        b.Correction = offsetB + push * b.InverseMass;
        // Another pass only while some pair still moves by more than a hair.
        return MathF.Abs(step) > SettledPush ? RelaxMoved : 0;
    }

    /// <summary>The contact of a pair that is not two discs, its shapes moved by the corrections so far.</summary>
    // Kept out of the passes' loop, which inlines the disc pairs' work four times over (a pass of a pressed crowd runs
    // about a tenth faster). Compiled at its best at once: a crowd of discs calls it seldom, and its late first calls
    // would otherwise recompile it in the middle of a spawn's first steps.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining
        | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private ShapeContact MovedContact(int index, Vector2 offsetA, Vector2 offsetB)
    {
        Shape movedA = _shapes[_solveShapeA[index]];
        Shape movedB = _shapes[_solveShapeB[index]];
        movedA.Translate(offsetA);
        movedB.Translate(offsetB);
        return ShapeTests.Contact(movedA, movedB);
    }

    /// <summary>
    /// Writes the moved positions back. The placed shapes already hold each body's own move; a push of up to a grid
    /// cell widens the overlap queries (which then place each candidate by its body's push) instead of marking the
    /// body moved, so a pressed crowd does not send every body to the queries' list of changes.
    /// </summary>
    private void WriteBackBodies()
    {
        float slack = 0f;
        float limit = PhysicsWorld.GridCellSize;
        for (int b = 0; b < _bodies.Count; b++)
        {
            Vector2 correction = _solveBodies[b].Correction;
            Vector2 total = _bodyMove[b] + correction;
            if (total == Vector2.Zero)
                continue;
            float pushed = MathF.Max(MathF.Abs(correction.X), MathF.Abs(correction.Y));
            _writingBack = pushed <= limit;
            if (_writingBack)
                slack = MathF.Max(slack, pushed);
            ref BodyPlace place = ref _bodyPlaces[b];
            Transform t = place.Transform!;
            // A watched root's position is kept here: its transform is only written, not read.
            bool kept = place.Watched && place.Root;
            if (kept || t.Parent is null)
            {
                Vector3 p = kept ? place.Position : t.LocalPosition;
                var moved = new Vector3(p.X + total.X, p.Y + total.Y, p.Z);
                if (kept)
                    place.Position = moved;
                // A push the queries allow for needs no notice (see ITransformWatcher.Moved); the place watching
                // the transform for another body on the same entity must still hear of it.
                if (!_writingBack)
                {
                    t.LocalPosition = moved;
                }
                else
                {
                    t.SetLocalPositionUnwatched(moved);
                    if (!kept)
                        KeepPlace(t);
                }
            }
            else
            {
                Vector3 p = t.Position;
                t.Position = new Vector3(p.X + total.X, p.Y + total.Y, p.Z);
            }
        }
        _writingBack = false;
        // A hair more than the largest push, for the rounding of the positions written.
        _querySlack = slack > 0f ? slack * 1.001f + 1e-4f : 0f;
    }

    /// <summary>The last step's contacts not found again end; this step's become the contact list.</summary>
    private void FinishPairs()
    {
        // Sized with the per-place arrays, in the step that grew them: grown at the first end after a world grew, it
        // would allocate in a warm step.
        if (_placeNow.Length < _lastPlace.Length)
            _placeNow = new int[_lastPlace.Length];
        EndUnmatched();
        if (_endedCount > 0)
            PlaceEnded();
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _pairCount = _nextCount;
        ListContactsByPlace();
    }

    /// <summary>
    /// Ends the last step's contacts that this step did not find again. Nearly all go on, so the flags are read eight
    /// at a time and only a word with an unmatched record among them is looked into.
    /// </summary>
    private void EndUnmatched()
    {
        const ulong AllMatched = 0x0101010101010101UL;
        int count = _pairCount;
        ReadOnlySpan<bool> matched = _matched.AsSpan(0, count);
        ReadOnlySpan<ulong> words = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, ulong>(matched);
        ContactPair[] pairs = _pairs;
        Collider?[] lastPlaced = _lastPlaced;
        for (int w = 0; w < words.Length; w++)
        {
            if (words[w] == AllMatched)
                continue;
            for (int i = w * 8, end = i + 8; i < end; i++)
            {
                if (!matched[i])
                    EndPair(pairs[i], lastPlaced);
            }
        }
        for (int i = words.Length * 8; i < count; i++)
        {
            if (!matched[i])
                EndPair(pairs[i], lastPlaced);
        }
    }

    /// <summary>
    /// Where this step placed the sides of the ended contacts, so their ends read what the placement found out about
    /// their listeners by place instead of reaching for each collider.
    /// </summary>
    private void PlaceEnded()
    {
        int last = _lastPlacedCount;
        int[] now = _placeNow;
        Array.Fill(now, -1, 0, last);
        int[] lastPlace = _lastPlace;
        for (int i = 0; i < _placedCount; i++)
        {
            int at = lastPlace[i];
            if (at >= 0)
                now[at] = i;
        }
        for (int e = 0; e < _endedCount; e++)
        {
            ref EndedContact ended = ref _ended[e];
            ended.PlaceA = now[ended.LastA];
            ended.PlaceB = now[ended.LastB];
        }
    }

    /// <summary>
    /// Files this step's contacts for the next step to find: the grid hands the pairs over side by side in the order of
    /// the side it found each from, so the contacts mostly lie in runs by that side already, and the contact search
    /// marked where each place's run begins as it wrote them; any out of that order (a shape wider than a cell adds
    /// its pairs last) files them under both their colliders' places.
    /// </summary>
    private void ListContactsByPlace()
    {
        (_contactStart, _nextContactStart) = (_nextContactStart, _contactStart);
        _contactsInGridOrder = _nextInGridOrder;
        if (!_contactsInGridOrder)
            ListBothSides(_placedCount, _pairCount);
    }

    /// <summary>Files the contacts under both their colliders' places.</summary>
    private void ListBothSides(int places, int count)
    {
        if (_contactOther.Length < 2 * count)
        {
            _contactOther = new int[Math.Max(2 * count, _contactOther.Length * 2)];
            _contactRecord = new int[_contactOther.Length];
        }
        int[] start = _contactStart;
        Array.Clear(start, 0, places + 1);
        ContactPair[] pairs = _pairs;
        for (int i = 0; i < count; i++)
        {
            start[pairs[i].A + 1]++;
            start[pairs[i].B + 1]++;
        }
        for (int p = 0; p < places; p++)
            start[p + 1] += start[p];
        for (int i = 0; i < count; i++)
        {
            int a = pairs[i].A;
            int b = pairs[i].B;
            int atA = start[a]++;
            _contactOther[atA] = b;
            _contactRecord[atA] = i;
            int atB = start[b]++;
            _contactOther[atB] = a;
            _contactRecord[atB] = i;
        }
        // The fill moved each start to the next place's start; shift back.
        for (int p = places; p > 0; p--)
            start[p] = start[p - 1];
        start[0] = 0;
    }

    /// <summary>
    /// The last step's contact between the colliders now at places <paramref name="a"/> and <paramref name="b"/>,
    /// or -1: both must have been placed in the last step, and the contact must be between the same two proxies
    /// (a collider switched off and on again begins anew). When the contacts lie in runs by the side they were found
    /// from, the caller has looked through the run of <paramref name="a"/>'s place already.
    /// </summary>
    // Inside the pair loop: a call there would cost the loop the registers a call does not keep.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindLastContact(int a, int b, long key)
    {
        int lastA = _lastPlace[a];
        int lastB = _lastPlace[b];
        if (lastA < 0 || lastB < 0)
            return -1;
        // Found from one of the two: the contact search has looked through the run of the first already.
        if (_contactsInGridOrder)
            return FindInRun(lastB, key);
        // Through the side with fewer contacts: a projectile inside a pile touches hundreds of discs, each disc a few,
        // and the pile's pairs come in another order every step, so most of them are looked up here.
        if (_contactStart[lastB + 1] - _contactStart[lastB] < _contactStart[lastA + 1] - _contactStart[lastA])
            (lastA, lastB) = (lastB, lastA);
        int end = _contactStart[lastA + 1];
        for (int e = _contactStart[lastA]; e < end; e++)
        {
            if (_contactOther[e] == lastB)
            {
                int record = _contactRecord[e];
                return _pairs[record].Key == key ? record : -1;
            }
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindInRun(int place, long key)
    {
        int end = _contactStart[place + 1];
        for (int r = _contactStart[place]; r < end; r++)
        {
            if (_pairs[r].Key == key)
                return r;
        }
        return -1;
    }

    private void EndPair(in ContactPair pair, Collider?[] placed)
    {
        if (!pair.Announced)
            return;
        if (_endedCount == _ended.Length)
            Array.Resize(ref _ended, _endedCount * 2);
        _ended[_endedCount++] = new EndedContact
        {
            A = placed[pair.A]!, B = placed[pair.B]!, LastA = pair.A, LastB = pair.B, Trigger = pair.Trigger,
        };
    }

    private void SendContacts()
    {
        // Nothing between the placement and here runs a component's code, so every placed listener is as the
        // placement found it until a callback switches a component on or off.
        _liveChangesAtSend = Component.LiveChanges;
        SendEnded();
        int count = _pairCount;
        ContactPair[] pairs = _pairs;
        for (int i = 0; i < count; i++)
        {
            if (i + PlacesAhead < count)
                AskForTriggerPlaces(pairs[i + PlacesAhead]);
            if (i + ListenersAhead < count)
                AskForTriggerListeners(pairs[i + ListenersAhead]);
            ref ContactPair pair = ref pairs[i];
            // A callback earlier on may have switched one of the two off.
            if (_removals != _removalsWhenPlaced && Gone(pair))
                continue;
            // Written only when it changes (a begin), so a step of stays leaves the records' memory clean; the begin
            // flag is read by no one after this.
            if ((pair.Flags & ContactPair.AnnouncedFlag) == 0)
                pair.Flags |= ContactPair.AnnouncedFlag;
            ContactCallbacks wanted = Wanted(pair);
            if (((pair.ListenA | pair.ListenB) & wanted) == 0)
                continue;
            ContactPhase phase = pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay;
            if (pair.Trigger)
            {
                if ((pair.ListenA & wanted) != 0)
                    SendTriggerSide(pair.A, pair.B, phase, wanted);
                if ((pair.ListenB & wanted) != 0)
                    SendTriggerSide(pair.B, pair.A, phase, wanted);
            }
            else
            {
                Send(_placed[pair.A]!, _placed[pair.B]!, pair.ListenA, pair.ListenB, false, phase, ContactOf(pair));
            }
        }
    }

    /// <summary>
    /// How many contacts ahead the sending asks for the listeners it will call: about one contact in four is sent to
    /// anyone (most are stays no one hears), so this keeps a few listeners' memory on its way.
    /// </summary>
    private const int ListenersAhead = 16;

    /// <summary>
    /// How many contacts ahead the sending asks for the places' own entries that the listeners are read from (see
    /// <see cref="AskForTriggerPlaces"/>): three times as far as the listeners, so an entry is there when its listener is asked for.
    /// </summary>
    private const int PlacesAhead = 3 * ListenersAhead;

    /// <summary>
    /// Asks the processor for the entries a trigger's begin or stay will read by place: the listener entry of each side
    /// that hears it and the other side's collider. A crowd member's place lies anywhere among the thousands, so
    /// reading its listener entry to ask for the listener would itself wait; asked for here first, it is at hand when
    /// <see cref="AskForTriggerListeners"/> reads it. Only a hint, as there.
    /// </summary>
    private void AskForTriggerPlaces(in ContactPair pair)
    {
        if (!pair.Trigger)
            return;
        ContactCallbacks wanted = Wanted(pair);
        if ((pair.ListenA & wanted) != 0)
        {
            CacheHint.AskWhole(ref _listeners[pair.A]);
            CacheHint.Ask(ref _placed[pair.B]);
        }
        if ((pair.ListenB & wanted) != 0)
        {
            CacheHint.AskWhole(ref _listeners[pair.B]);
            CacheHint.Ask(ref _placed[pair.A]);
        }
    }


    /// <summary>
    /// Asks the processor for the sole listeners a trigger's begin or stay will be sent to: a crowd's projectiles
    /// hear thousands of stays a step, each from a contact far from the last one the same projectile heard, and each
    /// call would otherwise wait for its listener's memory. Only a hint: a listener that stops meanwhile is never called.
    /// </summary>
    private void AskForTriggerListeners(in ContactPair pair)
    {
        if (!pair.Trigger)
            return;
        ContactCallbacks wanted = Wanted(pair);
        if ((pair.ListenA & wanted) != 0)
            MemoryHints.Prefetch(_listeners[pair.A].Sole);
        if ((pair.ListenB & wanted) != 0)
            MemoryHints.Prefetch(_listeners[pair.B].Sole);
    }

    /// <summary>Whether a callback switched off one of the pair's colliders since this step placed them.</summary>
    private bool Gone(in ContactPair pair) =>
        _placed[pair.A]!.ProxyId != pair.IdA || _placed[pair.B]!.ProxyId != pair.IdB;

    /// <summary>
    /// The callback a contact's begin or stay is sent as, read from its trigger and new flags without a branch: the
    /// sending meets tens of thousands of records a step, solid and trigger, begins and stays mixed as they come.
    /// </summary>
    private static ContactCallbacks Wanted(in ContactPair pair)
    {
        // 0 a solid stay, 1 a trigger's stay, 2 a solid begin, 3 a trigger's begin (each flag is one bit).
        int kind = (pair.Flags & ContactPair.TriggerFlag) / ContactPair.TriggerFlag
            | (pair.Flags & ContactPair.NewFlag) / ContactPair.NewFlag << 1;
        return (ContactCallbacks)(byte)(WantedByKind >> (kind << 3));
    }

    /// <summary>The callback for each of the four kinds of record (see <see cref="Wanted"/>), a byte each.</summary>
    private const uint WantedByKind = (uint)ContactCallbacks.CollisionStay | (uint)ContactCallbacks.TriggerStay << 8
        | (uint)ContactCallbacks.CollisionEnter << 16 | (uint)ContactCallbacks.TriggerEnter << 24;

    /// <summary>
    /// The ends found in this step, first of all. An ended pair's colliders may be gone from this step: their
    /// listeners are then asked of their entities afresh. While nothing was switched off since the placement, a side
    /// this step placed is still where it was placed, and its listeners are what the placement found.
    /// </summary>
    private void SendEnded()
    {
        for (int e = 0; e < _endedCount; e++)
        {
            ref EndedContact ended = ref _ended[e];
            bool placed = _removals == _removalsWhenPlaced;
            int placeA = placed ? ended.PlaceA : -1;
            int placeB = placed ? ended.PlaceB : -1;
            ContactCallbacks listenA = placeA >= 0 ? _info[placeA].Listens : Listeners(ended.A);
            ContactCallbacks listenB = placeB >= 0 ? _info[placeB].Listens : Listeners(ended.B);
            if (ended.Trigger)
            {
                // An end carries no contact point.
                if ((listenA & ContactCallbacks.TriggerExit) != 0)
                    SendTriggerEnd(ended.A, placeA, ended.B);
                if ((listenB & ContactCallbacks.TriggerExit) != 0)
                    SendTriggerEnd(ended.B, placeB, ended.A);
            }
            else if (((listenA | listenB) & ContactCallbacks.CollisionExit) != 0)
            {
                Send(ended.A, ended.B, listenA, listenB, false, ContactPhase.Exit, default);
            }
            ended = default;
        }
        _endedCount = 0;
    }

    /// <summary>
    /// Whether a placed listener still holds: nothing on its entity went live or stopped since the placement, which
    /// needs no look at the entity while no component anywhere did.
    /// </summary>
    private bool Holds(in PlacedListener listener) =>
        Component.LiveChanges == _liveChangesAtSend || listener.Entity!.LiveVersion == listener.Version;

    /// <summary>A trigger's end to <paramref name="self"/>, through its placed listener while that holds (see <see cref="SendTriggerSide"/>).</summary>
    private void SendTriggerEnd(Collider self, int place, Collider other)
    {
        if (place >= 0)
        {
            ref PlacedListener listener = ref _listeners[place];
            if (listener.Sole is not null && Holds(listener))
            {
                if ((listener.Callbacks & ContactCallbacks.TriggerExit) != 0)
                    ContactDelivery.DeliverTrigger(listener.Sole, ContactPhase.Exit, other);
                return;
            }
        }
        SendSide(self, other, true, ContactPhase.Exit, default, default);
    }

    /// <summary>
    /// A trigger's begin or stay to the collider at place <paramref name="self"/>, which listens to it: straight to its
    /// sole listener while nothing on its entity went live or stopped since it was found, else as <see cref="SendSide"/> does.
    /// </summary>
    private void SendTriggerSide(int self, int other, ContactPhase phase, ContactCallbacks wanted)
    {
        ref PlacedListener listener = ref _listeners[self];
        if (listener.Sole is not null && Holds(listener))
        {
            if ((listener.Callbacks & wanted) != 0)
                ContactDelivery.DeliverTrigger(listener.Sole, phase, _placed[other]!);
            return;
        }
        SendSide(_placed[self]!, _placed[other]!, true, phase, default, default);
    }

    /// <summary>
    /// A solid contact from A to B where this step placed the two, worked out as the contact search did (from the
    /// side the grid found it from), so a listener hears exactly the point, normal and separation the step used.
    /// </summary>
    private ShapeContact ContactOf(in ContactPair pair)
    {
        int from = pair.FoundFromB ? pair.B : pair.A;
        int to = pair.FoundFromB ? pair.A : pair.B;
        ref ShapeInfo a = ref _info[from];
        ref ShapeInfo b = ref _info[to];
        ShapeContact contact = a.Disc & b.Disc
            ? ShapeTests.CircleCircle(a.Center, a.Radius, b.Center, b.Radius)
            : ShapeTests.Contact(_shapes[from], _shapes[to]);
        if (pair.FoundFromB)
            contact.Normal = -contact.Normal;
        return contact;
    }

    private void Send(Collider a, Collider b, ContactCallbacks listenA, ContactCallbacks listenB, bool trigger, ContactPhase phase,
        in ShapeContact contact)
    {
        Vector2 normal = contact.Normal;
        ContactCallbacks wanted = ContactDelivery.CallbackFor(trigger, phase);
        if ((listenA & wanted) != 0)
            SendSide(a, b, trigger, phase, contact, -normal);
        if ((listenB & wanted) != 0)
            SendSide(b, a, trigger, phase, contact, normal);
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
            if (bodyEntity is null)
            {
                ContactDelivery.SendToOwnEntity(self, phase, null, other);
                return;
            }
            ContactDelivery.SendTrigger(entity, phase, other);
            ContactDelivery.SendTrigger(bodyEntity, phase, other);
            return;
        }
        // Called only when this side's listeners (taken at placement) want the callback. With the body on the
        // collider's own entity those are the entity's, so its components are not walked twice: the delivery's own
        // walk skips a listener that stopped since.
        ContactCallbacks wanted = ContactDelivery.CallbackFor(false, phase);
        bool toEntity = bodyEntity is null || ContactDelivery.ListensTo(entity, wanted);
        bool toBody = bodyEntity is not null && ContactDelivery.ListensTo(bodyEntity, wanted);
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
        if (bodyEntity is null)
            ContactDelivery.SendToOwnEntity(self, phase, collision, null);
        else if (toEntity)
            ContactDelivery.SendCollision(entity, phase, collision);
        if (toBody)
            ContactDelivery.SendCollision(bodyEntity!, phase, collision);
    }

    private ContactCallbacks Listeners(Collider collider)
    {
        // Still simulated: what this step found out about its listeners holds.
        if ((uint)collider.WorldIndex < (uint)_placedCount && _info[collider.WorldIndex].Proxy == collider.ProxyId)
            return _info[collider.WorldIndex].Listens;
        ContactCallbacks listens = ContactDelivery.Listeners(collider.Entity);
        Entity? bodyEntity = collider.Body?.Entity;
        if (bodyEntity is not null && bodyEntity != collider.Entity)
            listens |= ContactDelivery.Listeners(bodyEntity);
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
        Array.Clear(_placed);
        Array.Clear(_lastPlaced);
        Array.Clear(_listeners);
        Array.Clear(_knownDiscs);
        Array.Clear(_bodyPlaces);
        Array.Clear(_bodyStates);
        Array.Clear(_ended, 0, _endedCount);
        _pairCount = 0;
        _nextCount = 0;
        _endedCount = 0;
        _contactsInGridOrder = false;
        _reservedPairs = 0;
        _solveCount = 0;
        _placedCount = 0;
        _lastPlacedCount = 0;
        _collision.Collider = null!;
        _changedColliders.Clear();
        _movedTransforms.Clear();
        _childColliders.Clear();
        _querySlack = 0f;
        _writingBack = false;
        _placeRound++;
        _windowPeak = 0;
        _pairRoomFor = 0;
        Shrink(0);
        _bodyVersion++;
        _step++; // nothing placed before the reset counts as placed in the last step
        _stepping = false;
        PhysicsWorld.ResetSettings();
    }
}
