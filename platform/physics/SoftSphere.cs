using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace Relay.Platform.Physics;

/// <summary>
/// A soft sphere that squashes under the soft-body colliders pressing into it and wobbles when the
/// press changes. Its two outputs are blend-shape weights (0 to 100) for the sphere's mesh: shape 0
/// the squash, shape 1 the wobble. The squash is an under-damped spring towards the press, so it
/// overshoots a little; the wobble is a faster ringing excited by the squash's acceleration.
/// Simulated only by an enabled <see cref="SoftBodySolver"/> above it. After each step the weights go
/// to <see cref="Mesh"/> (or the first blend-shape mesh on or below the sphere), for the shapes it has.
/// </summary>
public sealed class SoftSphere : Component
{
    /// <summary>Colliders of this collision phase do not press the sphere; -1 for none ignored.</summary>
    public int phase = -1;

    /// <summary>Centre of the sphere in the object's space.</summary>
    public Vector3 Center;

    /// <summary>Radius of the sphere in the object's space.</summary>
    public float Radius = 1f;

    /// <summary>Squash weight per press depth: a press of half the radius reaches 100 at the default 2.</summary>
    public float SquashGain = 2f;

    /// <summary>Spring constant of the squash (per second squared).</summary>
    public float Stiffness = 120f;

    /// <summary>Damping of the squash (per second).</summary>
    public float Damping = 8f;

    /// <summary>Frequency of the wobble in hertz.</summary>
    public float WobbleFrequency = 3f;

    /// <summary>Damping of the wobble (per second).</summary>
    public float WobbleDamping = 4f;

    /// <summary>How strongly a change of squash sets off the wobble.</summary>
    public float WobbleGain = 1.4f;

    /// <summary>The sphere's deformed mesh; when empty, the first one on or below its object.</summary>
    public IBlendShapeTarget? Mesh;

    [NotCopied]
    internal SoftBodySolver? Solver;
    [NotCopied]
    private IBlendShapeTarget? _foundMesh;
    [NotCopied]
    private bool _searched;
    [NotCopied]
    private float _squash;
    [NotCopied]
    private float _squashSpeed;
    [NotCopied]
    private float _wobble;
    [NotCopied]
    private float _wobbleSpeed;

    /// <summary>Blend-shape 0 weight, 0 to 100.</summary>
    public float SquashWeight { get; private set; }

    /// <summary>Blend-shape 1 weight, 0 to 100.</summary>
    public float WobbleWeight { get; private set; }

    /// <summary>Deepest press in the last step, as a fraction of the radius.</summary>
    public float Press { get; private set; }

    /// <summary>Weight of blend shape <paramref name="index"/> (0 squash, 1 wobble; others 0).</summary>
    public float GetBlendShapeWeight(int index) => index == 0 ? SquashWeight : index == 1 ? WobbleWeight : 0f;

    /// <summary>Back to rest, still.</summary>
    public void ResetShape()
    {
        _squash = _squashSpeed = _wobble = _wobbleSpeed = 0f;
        SquashWeight = WobbleWeight = Press = 0f;
    }

    internal void Simulate(float dt, List<SoftBodyCollider> colliders)
    {
        var centre = Transform.TransformPoint(Center);
        var radius = MathF.Abs(Radius) * SoftBodyCollider.MaxScale(Transform.LossyScale);
        var press = 0f;
        if (radius > 1e-6f)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.IsActiveAndEnabled || (phase >= 0 && c.collisionPhase == phase))
                {
                    continue;
                }

                var depth = radius + c.WorldRadius - Vector3.Distance(centre, c.WorldCenter);
                press = MathF.Max(press, depth / radius);
            }
        }

        Press = press;
        var target = Math.Clamp(press * 100f * SquashGain, 0f, 100f);
        var acceleration = (Stiffness * (target - _squash)) - (Damping * _squashSpeed);
        _squashSpeed += acceleration * dt;
        _squash += _squashSpeed * dt;

        var omega = 2f * MathF.PI * WobbleFrequency;
        var wobbleAcceleration = (-(omega * omega) * _wobble) - (WobbleDamping * _wobbleSpeed) + (WobbleGain * acceleration);
        _wobbleSpeed += wobbleAcceleration * dt;
        _wobble += _wobbleSpeed * dt;

        if (!float.IsFinite(_squash) || !float.IsFinite(_wobble))
        {
            Log.Error($"SoftSphere on '{Name}': simulation blew up (check stiffness and damping); reset to rest.");
            ResetShape();
            return;
        }

        SquashWeight = Math.Clamp(_squash, 0f, 100f);
        WobbleWeight = Math.Clamp(MathF.Abs(_wobble), 0f, 100f);
        ApplyToMesh();
    }

    private void ApplyToMesh()
    {
        if (Mesh == null && !_searched)
        {
            _searched = true;
            _foundMesh = GetComponentInChildren<IBlendShapeTarget>();
        }

        var mesh = Mesh ?? _foundMesh;
        if (mesh == null || mesh.IsDestroyed)
        {
            return;
        }

        var shapes = mesh.BlendShapeCount;
        if (shapes > 0)
        {
            mesh.SetBlendShapeWeight(0, SquashWeight);
        }

        if (shapes > 1)
        {
            mesh.SetBlendShapeWeight(1, WobbleWeight);
        }
    }

    protected internal override void OnEnable()
    {
        Solver = GetComponentInParent<SoftBodySolver>();
        Solver?.Add(this);
    }

    protected internal override void OnDisable()
    {
        Solver?.Remove(this);
        Solver = null;
    }
}
