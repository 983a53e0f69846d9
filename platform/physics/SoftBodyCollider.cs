using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>
/// A sphere that presses into soft spheres (a character can carry one under its body). It does not
/// touch rigid bodies or triggers. <see cref="collisionPhase"/> is a group number: a sphere ignores
/// colliders of its own <see cref="SoftSphere.phase"/>.
/// </summary>
public sealed class SoftBodyCollider : Component
{
    /// <summary>Collision group of this collider (a game picks its own numbers).</summary>
    public int collisionPhase;

    private float _radius = 0.5f;

    /// <summary>Centre in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in the object's space; grows with the largest axis of the world scale.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius => _radius * MaxScale(Transform.LossyScale);

    internal static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}
