using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Time;
using Relay.Platform.Tweening;

/// <summary>
/// A collectable item on the track. When a player runner touches it, it bursts, hides its mesh and sends
/// its trail flying into the runner's body. Items are pooled copies, so at the end of the flight the
/// copy is switched off (back to its pool) rather than destroyed, and it is made whole again the next
/// time the pool hands it out.
/// </summary>
public sealed class Collectable : Component, IContactListener
{
    private const string PlayerTag = "Player";
    private const float FlightSpeed = 2.2f;
    private const float StartScale = 2f;
    private const float EndScale = 0.5f;
    private const float ShrinkTime = 1f;

    public ParticleEffect? collectableParticle;

    /// <summary>Shown at pickup; the part that flies to the runner. Its first child shrinks on the way.</summary>
    public ParticleEffect? trail;

    public MeshRenderer? itemMesh;

    [NotCopied]
    private Vector3 _trailRest;
    [NotCopied]
    private Vector3 _trailChildRest = Vector3.One;
    [NotCopied]
    private TweenHandle _shrink;

    // The flight in progress, stepped in the physics step so a pickup allocates nothing.
    [NotCopied]
    private bool _flying;
    [NotCopied]
    private Transform? _star;
    [NotCopied]
    private Transform? _target;
    [NotCopied]
    private Vector3 _from;
    [NotCopied]
    private float _t;
    [NotCopied]
    private float _speed;

    /// <summary>True from the pickup until the copy is handed out again.</summary>
    public bool IsPicked { get; private set; }

    protected override void OnCreate()
    {
        if (trail != null)
        {
            // The trail is first switched on at a pickup, during a race.
            trail.Reserve();
            _trailRest = trail.Transform.LocalPosition;
            if (trail.Transform.ChildCount > 0)
            {
                _trailChildRest = trail.Transform.GetChild(0).LocalScale;
            }
        }
    }

    protected override void OnEnable()
    {
        // A copy handed out again looks like new: mesh shown, trail at rest and hidden.
        IsPicked = false;
        _flying = false;
        SetPhysicsStepIdle(true);
        _shrink.Stop();
        if (itemMesh != null)
        {
            itemMesh.Enabled = true;
        }

        if (trail != null)
        {
            var star = trail.Transform;
            star.LocalPosition = _trailRest;
            if (star.ChildCount > 0)
            {
                star.GetChild(0).LocalScale = _trailChildRest;
            }

            trail.Clear();
            trail.Object.SetActive(false);
        }
    }

    public void OnTriggerEntered(Collider other)
    {
        if (IsPicked || !other.Object.CompareTag(PlayerTag))
        {
            return;
        }

        IsPicked = true;
        collectableParticle?.Play();
        var runner = other.GetComponentInParent<PlayerController>();
        Transform target = other.Transform;
        if (runner != null)
        {
            target = Random.Range(0, 10) % 2 == 0 ? runner.particleMagnet2 ?? target : runner.particleMagnet ?? target;
        }

        if (trail != null)
        {
            trail.Object.SetActive(true);
            trail.Play();
            MoveToTarget(trail.Transform, target, FlightSpeed);
        }
        else
        {
            MoveToTarget(null, target, FlightSpeed);
        }

        if (itemMesh != null)
        {
            itemMesh.Enabled = false;
        }
    }

    /// <summary>
    /// Flies <paramref name="star"/> from the item to the moving <paramref name="target"/>: placed at the item
    /// now, then moved on once every physics step; at the end the copy goes back to its pool.
    /// </summary>
    public void MoveToTarget(Transform? star, Transform target, float speed)
    {
        _t = 0f;
        _from = Transform.Position;
        _star = star;
        _target = target;
        _speed = speed;
        _flying = true;
        SetPhysicsStepIdle(false);
        if (star != null)
        {
            if (star.ChildCount > 0)
            {
                var child = star.GetChild(0);
                child.LocalScale = new Vector3(StartScale);
                _shrink = child.TweenScale(EndScale, ShrinkTime).BindTo(this);
            }

            star.Position = _from;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_flying)
        {
            return;
        }

        _t += _speed * Clock.FixedStep;
        if (_t >= 1f)
        {
            // Back to the pool instead of destroyed: the pool keeps its size for the next build.
            _flying = false;
            SetPhysicsStepIdle(true);
            Object.SetActive(false);
            return;
        }

        if (_star != null && _target != null)
        {
            _star.Position = Vector3.Lerp(_from, _target.Position, _t);
        }
    }
}
