using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Placement of an entity and its place in the hierarchy. Positions are in world units on the x-y plane with z kept
/// for ordering; rotation is about z, in degrees, counter-clockwise. The world matrix is local scale, then rotation,
/// then translation, then the parent's world matrix. World rotation is the sum of the rotations up the chain and
/// <see cref="LossyScale"/> the product of the scales, which is exact for the uniform and mirrored scales the game
/// uses. All three are cached with the world placement (a 2-D affine map, plus z) and recomputed only when this
/// transform or one above it changed: a change marks only the transform itself, and a child sees its parent's change
/// by the parent's recompute count, so moving a body with many children costs nothing until one of them is read.
/// Children keep their order (sibling order is drawing and layout order); root entities are ordered in their scene.
/// <para>The fields are laid out by hand: what a position write touches (the position, the dirty mark and the
/// watcher with its mark and slot) lies in the first 29 bytes, then what a full read takes (parent, scale, rotation).
/// The runtime's own order puts references first and structs last, which set the watcher and the position 80 bytes
/// apart: a battle's movers, which set thousands of positions a frame, met two cache lines of each transform where
/// they now mostly meet one.</para>
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public sealed class Transform
{
    private static readonly TransformList s_noChildren = new(1);

    /// <summary>Told of every change of this transform's own placement (physics watches its colliders' transforms).</summary>
    [FieldOffset(0)]
    internal ITransformWatcher? Watcher;

    [FieldOffset(8)]
    private Vector3 _localPosition;

    /// <summary>Where the watcher keeps a copy of this transform's placement, or -1 (its own index, checked there).</summary>
    [FieldOffset(20)]
    internal int WatchSlot = -1;

    /// <summary>The watcher's own mark (which of its rounds it last noted this transform in).</summary>
    [FieldOffset(24)]
    internal int WatchMark;

    [FieldOffset(28)]
    private bool _worldDirty = true;

    [FieldOffset(32)]
    private Transform? _parent;

    [FieldOffset(40)]
    private Vector3 _localScale = Vector3.One;

    [FieldOffset(52)]
    private float _localRotation;

    [FieldOffset(56)]
    private TransformList? _children;

    [field: FieldOffset(64)]
    public Entity Entity { get; }

    /// <summary>Its slot in its parent's children or its scene's roots (see <see cref="TransformList"/>).</summary>
    [FieldOffset(72)]
    internal int SiblingSlot = -1;

    // How many times the world placement was recomputed, and the parent's count when it last was.
    [FieldOffset(76)]
    private int _worldStamp;

    [FieldOffset(80)]
    private int _parentStamp;

    // The world placement: x' = a x + c y + tx, y' = b x + d y + ty, z' = sz z + tz (the rows of the world matrix).
    [FieldOffset(84)]
    private float _a = 1f;

    [FieldOffset(88)]
    private float _b;

    [FieldOffset(92)]
    private float _c;

    [FieldOffset(96)]
    private float _d = 1f;

    [FieldOffset(100)]
    private float _tx;

    [FieldOffset(104)]
    private float _ty;

    [FieldOffset(108)]
    private float _sz = 1f;

    [FieldOffset(112)]
    private float _tz;

    [FieldOffset(116)]
    private float _worldRotation;

    [FieldOffset(120)]
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(Entity entity) => Entity = entity;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children?.Count ?? 0;

    internal TransformList Children => _children ?? s_noChildren;

    /// <summary>
    /// Room for <paramref name="count"/> children beyond those it has, taken now, for a parent that children keep
    /// joining and leaving in play (effects shown on it while they play): its list of children then never grows.
    /// </summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        (_children ??= new TransformList()).ReserveLive(ChildCount + count);
    }

    public Transform GetChild(int index)
    {
        if (_children is null || (uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Entity \"" + Entity.Name + "\" has " + ChildCount + " children.");
        return _children[index];
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            Watcher?.PositionMoved(this);
        }
    }

    /// <summary>
    /// Sets the local position without telling the watcher: for the watcher's own writes that it keeps track of
    /// itself (the physics writing back the pushes its queries allow for).
    /// </summary>
    internal void SetLocalPositionUnwatched(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
            Watcher?.Moved(this);
        }
    }

    /// <summary>Scale relative to the parent; a negative x mirrors.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
            Watcher?.Moved(this);
        }
    }

    public Vector3 Position
    {
        // A root's world position is its local one: no matrix to build for the bodies a battle moves every step.
        get
        {
            if (_parent is null)
                return _localPosition;
            Refresh();
            return new Vector3(_tx, _ty, _tz);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Matrix4x4.Invert(_parent.LocalToWorld, out Matrix4x4 toParent)
                ? Vector3.Transform(value, toParent)
                : value - _parent.Position;
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (_parent is null)
                return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
                return _localScale;
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>The world x axis of this transform (the way a sprite faces at rotation 0).</summary>
    public Vector3 Right
    {
        get
        {
            float radians = Rotation * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        }
    }

    public Vector3 Up
    {
        get
        {
            float radians = Rotation * (MathF.PI / 180f);
            return new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0f);
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return new Matrix4x4(_a, _b, 0f, 0f, _c, _d, 0f, 0f, 0f, 0f, _sz, 0f, _tx, _ty, _tz, 1f);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? Vector3.Transform(world, inverse) : world - Position;

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'; null when there is none.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            Transform? next = null;
            foreach (Transform child in current.Children)
            {
                if (name.SequenceEqual(child.Entity.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Moves this entity under <paramref name="parent"/> (null: to the root of its scene), as the last child.
    /// With <paramref name="keepWorldPosition"/> the entity stays where it is in the world; without, it keeps its
    /// local placement and so moves with the new parent. A parent that is this entity or one of its descendants
    /// is refused and logged.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent)
            return;
        if (Entity.IsDestroyed)
            return;
        if (parent is not null && (parent.Entity.IsDestroyed || parent.IsChildOf(this)))
        {
            Log.Error("Cannot put \"" + Entity.Name + "\" under \"" + parent.Entity.Name +
                      (parent.Entity.IsDestroyed ? "\": that entity is destroyed." : "\": it is one of its own descendants."));
            return;
        }

        Vector3 worldPosition = default;
        float worldRotation = 0f;
        Vector3 worldScale = default;
        if (keepWorldPosition)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        Siblings().Remove(this);
        _parent = parent;
        if (parent is null)
            Entity.Scene.Roots.Add(this);
        else
            (parent._children ??= new TransformList()).Add(this);
        if (parent is not null && parent.Entity.Scene != Entity.Scene)
            Entity.SetSceneRecursive(parent.Entity.Scene);

        if (keepWorldPosition)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y),
                Divide(worldScale.Z, parentScale.Z));
            _localRotation = parent is null ? worldRotation : worldRotation - parent.Rotation;
            MarkDirty();
            Position = worldPosition;
        }
        else
        {
            MarkDirty();
        }
        Watcher?.Moved(this);
        Entity.RefreshActive();
    }

    public int GetSiblingIndex() => Siblings().IndexOf(this);

    /// <summary>Moves this entity to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        TransformList siblings = Siblings();
        int current = siblings.IndexOf(this);
        if (current < 0)
            return;
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (index == current)
            return;
        siblings.Remove(this);
        siblings.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The list this transform sits in: its parent's children, or its scene's roots.</summary>
    internal TransformList Siblings() => _parent is null ? Entity.Scene.Roots : _parent.Children;

    internal void AttachAsLastChildOf(Transform parent)
    {
        _parent = parent;
        (parent._children ??= new TransformList()).Add(this);
        _worldDirty = true;
    }

    /// <summary>The world position, rotation and scale at once (what a renderer reads each frame), brought up to date once.</summary>
    internal void GetWorld(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (_parent is null)
        {
            (position, rotation, scale) = (_localPosition, _localRotation, _localScale);
            return;
        }
        Refresh();
        (position, rotation, scale) = (new Vector3(_tx, _ty, _tz), _worldRotation, _lossyScale);
    }

    /// <summary>
    /// Brings the cached world placement up to date. The usual case, a clean child of a clean root, is answered
    /// here without a call; anything else goes up the chain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        Transform? parent = _parent;
        if (!_worldDirty && (parent is null || (parent._parent is null && !parent._worldDirty && _parentStamp == parent._worldStamp)))
            return;
        RefreshChain();
    }

    /// <summary>
    /// The parent's placement first, then this one's if it changed itself or its parent was recomputed since. The
    /// local matrix is scale, then rotation about z, then translation.
    /// </summary>
    private void RefreshChain()
    {
        Transform? parent = _parent;
        if (parent is not null)
        {
            parent.Refresh();
            if (!_worldDirty && _parentStamp == parent._worldStamp)
                return;
        }
        else if (!_worldDirty)
        {
            return;
        }
        float radians = _localRotation * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        float a = _localScale.X * cos, b = _localScale.X * sin;
        float c = -(_localScale.Y * sin), d = _localScale.Y * cos;
        float tx = _localPosition.X, ty = _localPosition.Y;
        if (parent is null)
        {
            (_a, _b, _c, _d, _tx, _ty, _sz, _tz) = (a, b, c, d, tx, ty, _localScale.Z, _localPosition.Z);
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _a = a * parent._a + b * parent._c;
            _b = a * parent._b + b * parent._d;
            _c = c * parent._a + d * parent._c;
            _d = c * parent._b + d * parent._d;
            _tx = tx * parent._a + ty * parent._c + parent._tx;
            _ty = tx * parent._b + ty * parent._d + parent._ty;
            _sz = _localScale.Z * parent._sz;
            _tz = _localPosition.Z * parent._sz + parent._tz;
            _worldRotation = parent._worldRotation + _localRotation;
            _lossyScale = parent._lossyScale * _localScale;
            _parentStamp = parent._worldStamp;
        }
        _worldStamp++;
        _worldDirty = false;
    }

    /// <summary>Takes this transform out of the hierarchy (on destroy).</summary>
    internal void Detach()
    {
        Siblings().Remove(this);
        _parent = null;
        _worldDirty = true;
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    // Only this transform: its children notice through its recompute count when they are next read.
    private void MarkDirty() => _worldDirty = true;
}
