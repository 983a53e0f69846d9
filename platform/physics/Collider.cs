using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider follows its object's transform (world
/// scale included) and takes part in physics while it is live: switched on and its object active.
/// It moves with the nearest live <see cref="Rigidbody"/> on its object or an ancestor; without one
/// it is static. Its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.2f;

    // World state; never copied from a template.
    [NotCopied]
    internal int Id;
    [NotCopied]
    internal WorldShape Shape;

    /// <summary>Counts the changes of <see cref="Shape"/>, so a body can tell a neighbour that stayed put.</summary>
    [NotCopied]
    internal int ShapeVersion;
    [NotCopied]
    internal Matrix4x4 ShapeMatrix;
    [NotCopied]
    internal bool ShapeDirty = true;
    [NotCopied]
    internal Rigidbody? Body;
    [NotCopied]
    internal int Stamp;

    /// <summary>Touching pairs this collider is in.</summary>
    [NotCopied]
    internal int PairCount;
    [NotCopied]
    internal int PinMark;
    [NotCopied]
    internal GridState GridState;
    [NotCopied]
    internal int GridX0;
    [NotCopied]
    internal int GridX1;
    [NotCopied]
    internal int GridZ0;
    [NotCopied]
    internal int GridZ1;
    [NotCopied]
    internal PhysicsWorld? World;
    [NotCopied]
    internal Transform? Placement;

    /// <summary>The next watcher of the same transform (colliders it places).</summary>
    [NotCopied]
    private ITransformWatcher? _nextWatcher;

    /// <summary>Waiting in the world's list of colliders to bring in line at the next check.</summary>
    [NotCopied]
    internal bool MoveQueued;

    private protected Collider()
    {
    }

    /// <summary>Centre of the shape in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger volume reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;

            // A changed kind starts afresh: its old contacts are dropped without reports.
            World?.Reregister(this);
        }
    }

    /// <summary>Sliding friction, 0 (ice) upwards; a contact uses the mean of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Body;

    /// <summary>True while the collider takes part in physics.</summary>
    public bool IsRegistered => Id != 0;

    /// <summary>World bounds of the shape as its transform places it now.</summary>
    public Aabb Bounds
    {
        get
        {
            if (Id == 0)
            {
                return Host == null ? default : BuildShape(Host.Transform.WorldMatrix).Bounds;
            }

            if (RefreshShape())
            {
                World!.ColliderMoved(this);
            }

            return Shape.Bounds;
        }
    }

    internal abstract WorldShape BuildShape(in Matrix4x4 world);

    private protected void ShapeChanged()
    {
        ShapeDirty = true;
        if (Id != 0)
        {
            World?.MarkStale();
            Moved();
        }
    }

    ITransformWatcher? ITransformWatcher.NextWatcher
    {
        get => _nextWatcher;
        set => _nextWatcher = value;
    }

    void ITransformWatcher.TransformMoved() => Moved();

    /// <summary>Its transform or values changed: the next check brings its shape in line.</summary>
    internal void Moved()
    {
        if (!MoveQueued && World != null && Id != 0)
        {
            MoveQueued = true;
            World.QueueMoved(this);
        }
    }

    // Change stamp of the transform when the shape was last built.
    [NotCopied]
    internal int ShapeStamp = -1;

    /// <summary>Rebuilds the world shape when the transform or the shape's values changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var placement = Placement ??= Host?.Transform;
        if (placement == null)
        {
            return false;
        }

        if (!ShapeDirty && placement.ChangeStamp == ShapeStamp)
        {
            return false;
        }

        var m = placement.WorldMatrix;
        ShapeStamp = placement.ChangeStamp;
        if (!ShapeDirty && m == ShapeMatrix)
        {
            return false;
        }

        ShapeMatrix = m;
        ShapeDirty = false;
        Shape = BuildShape(m);
        ShapeVersion++;
        return true;
    }

    protected internal sealed override void OnEnable() => Scene.Physics.Register(this);

    protected internal sealed override void OnDisable() => Scene.Physics.Unregister(this);
}
