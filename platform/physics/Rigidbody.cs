using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>
/// A moving body: the colliders on its object and below it move with it. A dynamic body is moved by
/// its velocity, gravity and contacts in each physics step; a kinematic one only by code (its transform
/// or <see cref="MovePosition"/>), blocks dynamic bodies and pushes nothing. Contacts never make a
/// body spin: rotation changes only through <see cref="AngularVelocity"/> or code.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;

    // World state; never copied from a template.
    [NotCopied]
    internal readonly List<Collider> Colliders = new();
    [NotCopied]
    internal Vector3 PendingAcceleration;
    [NotCopied]
    internal Vector3 PendingAngularAcceleration;
    [NotCopied]
    internal bool HasMoveTarget;
    [NotCopied]
    internal Vector3 MoveTarget;
    [NotCopied]
    internal bool HasRotationTarget;
    [NotCopied]
    internal Quaternion RotationTarget;
    [NotCopied]
    internal bool Registered;
    [NotCopied]
    internal KeptInverse ParentInverse;

    // The colliders gathered near this body in its last step, the cells they were gathered from and the grid's
    // version then: a body that stays in the same cells (a waiting runner, a runner between cell borders)
    // takes them again while nothing came, went or moved cells.
    [NotCopied]
    internal NearColliders Near;
    [NotCopied]
    internal int NearCount = -1;
    [NotCopied]
    internal CellRange NearCells;
    [NotCopied]
    internal int NearVersion;

    // A body held still: which of the kept neighbours it touched, and the shape versions (its own and theirs)
    // those touches were worked out from.
    [NotCopied]
    internal bool TouchesKept;
    [NotCopied]
    internal int KeptTouches;
    [NotCopied]
    internal int KeptShape;
    [NotCopied]
    internal NearShapeVersions KeptNearShapes;

    // For a body of one collider, moving or not: where its touching pair with each gathered neighbour was last
    // found among the touching pairs (a hint, checked before use).
    [NotCopied]
    internal NearShapeVersions KeptPairSlots;

    /// <summary>Mass in kilograms (above zero); impulses and forces are divided by it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Reject(nameof(Mass), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            _mass = MathF.Max(value, 1e-4f);
        }
    }

    /// <summary>World velocity in units per second. Components on frozen axes are dropped at the next step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!IsFinite(value))
            {
                Reject(nameof(Velocity), value.ToString());
                return;
            }

            _velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Reject(nameof(AngularVelocity), value.ToString());
                return;
            }

            _angularVelocity = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body keeps still unless code moves it; switching it on drops its velocity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value && !_isKinematic)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                PendingAcceleration = Vector3.Zero;
                PendingAngularAcceleration = Vector3.Zero;
            }

            _isKinematic = value;
        }
    }

    public Freeze Constraints { get; set; }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change
    /// the velocity at once; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act
    /// over the next physics step. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            Reject(nameof(AddForce), force.ToString());
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
        }
    }

    /// <summary>Turns the body; the inertia is taken as the mass (a unit-radius body).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            Reject(nameof(AddTorque), torque.ToString());
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                _angularVelocity += torque / _mass;
                break;
            case ForceMode.VelocityChange:
                _angularVelocity += torque;
                break;
        }
    }

    /// <summary>Places the body at <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Reject(nameof(MovePosition), position.ToString());
            return;
        }

        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Reject(nameof(MoveRotation), rotation.ToString());
            return;
        }

        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
    }

    internal void SetVelocityUnchecked(Vector3 velocity) => _velocity = velocity;

    internal void SetAngularVelocityUnchecked(Vector3 velocity) => _angularVelocity = velocity;

    internal void Attach(Collider c)
    {
        var i = Colliders.Count;
        while (i > 0 && Colliders[i - 1].Id > c.Id)
        {
            i--;
        }

        Colliders.Insert(i, c);
    }

    internal void Detach(Collider c) => Colliders.Remove(c);

    internal override void ForgetRunState()
    {
        PendingAcceleration = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        HasMoveTarget = false;
        HasRotationTarget = false;
    }

    protected internal override void OnEnable()
    {
        Scene.Physics.Register(this);
        Scene.Interpolation.Track(Transform);
    }

    protected internal override void OnDisable()
    {
        Scene.Physics.Unregister(this);
        Scene.Interpolation.Untrack(Transform);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Reject(string what, string value)
    {
        var where = Host?.Name ?? "(unattached)";
        Host?.Scene.Log.Error($"Rigidbody on '{where}': {what} ignored, bad value {value}.");
    }
}
