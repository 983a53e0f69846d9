using System.Numerics;
using System.Runtime.Intrinsics;
using Relay.Platform.MathX;
using Relay.Platform.Physics;

namespace Relay.Platform.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the
/// hierarchy itself (parent and ordered children). World values are cached and recomputed lazily.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // Scale times rotation, the part of the local matrix a move leaves alone, and the world rotation made
    // from the local one and the parent's (kept while those are the same to the bit): a move recomputes neither.
    private Matrix4x4 _scaleTurn;
    private bool _scaleTurnStale = true;
    private Quaternion _parentTurn;
    private bool _worldTurnKept;
    private Transform? _parent;
    internal readonly ChildTransforms ChildList;

    /// <summary>Place in the parent's child list (kept by that list).</summary>
    internal int Slot = -1;

    /// <summary>
    /// First of the watchers told when this transform moves (colliders it places, so physics looks only at
    /// what moved).
    /// </summary>
    internal ITransformWatcher? FirstWatcher;

    internal Transform(SceneObject owner, ChildTransforms children)
    {
        Object = owner;
        ChildList = children;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    public Transform? Parent => _parent;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Makes room for <paramref name="count"/> children, so adding up to that many later allocates nothing.</summary>
    public void ReserveChildren(int count) => ChildList.Reserve(count);

    /// <summary>Position of this child among its siblings.</summary>
    public int SiblingIndex => _parent?.ChildList.IndexOf(this) ?? Object.Scene.RootIndexOf(Object);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _scaleTurnStale = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _scaleTurnStale = true;
            MarkDirty();
        }
    }

    /// <summary>Sets the three local values with one change: what setting them one by one does, for less work.</summary>
    public void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        _scaleTurnStale = true;
        MarkDirty();
    }

    /// <summary>Local rotation as Euler angles in degrees (x, then y, then z; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEulerDegrees(_localRotation);
        set => LocalRotation = Rotations.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>
    /// Sets the world position exactly as <see cref="Position"/> does, keeping the parent's inverse in
    /// <paramref name="kept"/> while the parent stays as it was (any change of it or above it bumps its stamp):
    /// a body sets its position every step under a parent that rarely moves.
    /// </summary>
    internal void SetPosition(Vector3 value, ref KeptInverse kept)
    {
        if (_parent == null)
        {
            LocalPosition = value;
            return;
        }

        var parentWorld = _parent.WorldMatrix;
        if (kept.Of != _parent || kept.Stamp != _parent.ChangeStamp)
        {
            Matrix4x4.Invert(parentWorld, out kept.Inverse);
            kept.Of = _parent;
            kept.Stamp = _parent.ChangeStamp;
        }

        LocalPosition = Vector3.Transform(value, kept.Inverse);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEulerDegrees(Rotation);
        set => Rotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point in this transform's space expressed in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A world point expressed in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>A direction in this transform's space turned into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis to face <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, up);
        }
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root), appended last.
    /// With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent != null)
        {
            _parent.ChildList.Remove(this);
        }
        else
        {
            Object.Scene.RemoveRoot(Object);
        }

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
        }
        else
        {
            Object.Scene.AddRoot(Object);
        }

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            _scaleTurnStale = true;
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        Object.RefreshActivation();
    }

    /// <summary>Moves this transform to a place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            Object.Scene.MoveRoot(Object, index);
            return;
        }

        _parent.ChildList.Remove(this);
        _parent.ChildList.Insert(Math.Clamp(index, 0, _parent.ChildList.Count), this);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.Object.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Index among the scene's step-blended transforms, or -1 (<see cref="StepInterpolation"/>).</summary>
    internal int StepSlot = -1;

    /// <summary>Where drawing shows this transform relative to where it is, from the blend between physics steps.</summary>
    internal Vector3 StepOffset;

    /// <summary>The blend's turn (world space, applied after the real rotation) and, when there is one, the whole correction.</summary>
    internal Quaternion StepTurn = Quaternion.Identity;
    internal bool StepTurned;
    internal Matrix4x4 StepCorrection = Matrix4x4.Identity;

    internal void ClearStepBlend()
    {
        StepOffset = Vector3.Zero;
        StepTurn = Quaternion.Identity;
        StepTurned = false;
    }

    private Transform? StepBlended
    {
        get
        {
            for (var t = this; t != null; t = t._parent)
            {
                if (t.StepSlot >= 0)
                {
                    return t;
                }
            }

            return null;
        }
    }

    /// <summary>True when drawing blends this transform, or one above it, between physics steps.</summary>
    internal bool IsStepBlended => StepBlended != null;

    /// <summary>
    /// The offset drawing adds to this transform: that of the nearest step-blended transform at or above it,
    /// so a character's model and effects are drawn with its body.
    /// </summary>
    public Vector3 DrawOffset => StepBlended?.StepOffset ?? Vector3.Zero;

    /// <summary>Where drawing shows this transform this frame (only drawing may use it; logic reads <see cref="Position"/>).</summary>
    public Vector3 DrawPosition
    {
        get
        {
            var blended = StepBlended;
            if (blended == null)
            {
                return Position;
            }

            return blended.StepTurned ? Vector3.Transform(Position, blended.StepCorrection) : Position + blended.StepOffset;
        }
    }

    /// <summary>The rotation drawing shows this frame (see <see cref="DrawPosition"/>).</summary>
    public Quaternion DrawRotation
    {
        get
        {
            var blended = StepBlended;
            return blended != null && blended.StepTurned ? Quaternion.Normalize(blended.StepTurn * Rotation) : Rotation;
        }
    }

    /// <summary>The world matrix drawing uses this frame (see <see cref="DrawPosition"/>).</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var m = WorldMatrix;
            var blended = StepBlended;
            if (blended == null)
            {
                return m;
            }

            if (blended.StepTurned)
            {
                return m * blended.StepCorrection;
            }

            m.Translation += blended.StepOffset;
            return m;
        }
    }

    /// <summary>
    /// Bumped whenever the world placement may have changed since it was last read, so watchers (colliders)
    /// can skip unchanged transforms with one integer compare instead of comparing matrices.
    /// </summary>
    internal int ChangeStamp;

    internal void MarkDirty()
    {
        if (_dirty)
        {
            // Children of a dirty transform are already dirty: they were marked with it.
            return;
        }

        _dirty = true;
        ChangeStamp++;
        for (var w = FirstWatcher; w != null; w = w.NextWatcher)
        {
            w.TransformMoved();
        }

        // A dirty child's subtree is dirty already: most children of a moved runner were never read since.
        foreach (var child in ChildList.Slots)
        {
            if (child != null && !child._dirty)
            {
                child.MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var turned = _scaleTurnStale;
        if (turned)
        {
            _scaleTurn = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
            _scaleTurnStale = false;
        }

        var local = _scaleTurn * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.WorldMatrix;
            var parentTurn = _parent.Rotation;
            if (turned || !_worldTurnKept || !SameBits(parentTurn, _parentTurn))
            {
                _worldRotation = Quaternion.Normalize(parentTurn * _localRotation);
                _parentTurn = parentTurn;
                _worldTurnKept = true;
            }
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldTurnKept = false;
        }

        _dirty = false;
    }

    // Bit for bit, so a signed zero or a NaN never passes for the value it compares equal (or unequal) to.
    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    /// <summary>First placement of a new object under a parent (no world placement to keep yet).</summary>
    internal void InitParent(Transform parent)
    {
        _parent = parent;
        parent.ChildList.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _scaleTurnStale = true;
        MarkDirty();
    }
}
