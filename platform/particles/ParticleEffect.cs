using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Random;

namespace Relay.Platform.Particles;

/// <summary>
/// A particle emitter simulated in the frame hooks (game time unless <see cref="UseUnscaledTime"/>).
/// While playing it emits <see cref="RateOverTime"/> particles a second plus its bursts, cycle after
/// cycle of <see cref="Duration"/> seconds when looping or once otherwise; particles fly from the shape,
/// fall with gravity, slow with drag and change size and colour over their life until it ends.
/// Particles live in one array allocated up front (<see cref="MaxParticles"/>); emission stops while
/// it is full. Live effects are listed in the scene's <see cref="ParticleWorld"/> for drawing; a
/// switched-off effect keeps its particles but is neither simulated nor drawn. With <see cref="PlayOnCreation"/> the effect starts by itself each time it is enabled,
/// in its first frame, so another component may switch that off in its own creation step.
/// </summary>
public sealed class ParticleEffect : LiveComponent
{
    private const float Gravity = 9.81f;
    private const int MaxCyclesPerFrame = 64;

    public bool PlayOnCreation = true;
    public bool Looping = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime = FloatRange.Constant(2f);

    /// <summary>Units per second at birth.</summary>
    public FloatRange StartSpeed = FloatRange.Constant(5f);

    /// <summary>Sprite width in world units at birth.</summary>
    public FloatRange StartSize = FloatRange.Constant(0.2f);

    /// <summary>Sprite turn at birth, degrees.</summary>
    public FloatRange StartRotation = FloatRange.Constant(0f);

    /// <summary>Sprite turning speed, degrees per second.</summary>
    public FloatRange AngularVelocity = FloatRange.Constant(0f);

    /// <summary>Start colours are picked between these two, unless <see cref="StartPalette"/> has entries.</summary>
    public Color StartColorA = Color.White;

    public Color StartColorB = Color.White;

    /// <summary>When not empty, each particle starts with one of these colours, picked uniformly.</summary>
    public Color[] StartPalette = Array.Empty<Color>();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Axis of the cone and flying direction of the box, in the object's space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float Radius = 0.25f;

    public Vector3 BoxSize = Vector3.One;

    /// <summary>Multiple of 9.81 units/s² pulling down along world -y.</summary>
    public float GravityScale;

    /// <summary>Fraction of the speed lost per second (0 keeps it).</summary>
    public float Drag;

    public ParticleCurve SizeOverLife = new();
    public ParticleGradient ColorOverLife = new();
    public ParticleSpace Space = ParticleSpace.Local;
    public bool UseUnscaledTime;

    public ParticleLook Look = ParticleLook.Dot;

    /// <summary>For <see cref="ParticleLook.Streak"/>: the streak covers this many seconds of the particle's travel.</summary>
    public float StreakLength = 0.06f;

    /// <summary>Drawn with additive blending (glows) instead of alpha blending.</summary>
    public bool Additive;

    /// <summary>Seed of this effect's random numbers; 0 derives one from the scene's seed.</summary>
    public ulong Seed;

    private int _maxParticles = 256;

    [NotCopied]
    private Particle[] _particles = Array.Empty<Particle>();

    [NotCopied]
    private int _count;

    [NotCopied]
    private float _time;

    [NotCopied]
    private float _emitDebt;

    [NotCopied]
    private bool _playing;

    [NotCopied]
    private bool _emitting;

    [NotCopied]
    private bool _autoPlayPending;

    [NotCopied]
    private RandomSource? _random;

    [NotCopied]
    private bool _seeded;

    /// <summary>Capacity of the particle array; changing it reallocates (do it while setting up).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 100_000);
    }

    /// <summary>Played and not stopped; a one-shot effect stops by itself once its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Within its emission window (playing, past the delay, and looping or inside its one cycle).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds since the effect was last played.</summary>
    public float PlaybackTime => _time;

    /// <summary>This frame's particles, oldest slots first; positions in <see cref="Space"/>.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Particle space to world space (identity for world-space particles).</summary>
    public Matrix4x4 ParticleToWorld => Space == ParticleSpace.World || Host == null ? Matrix4x4.Identity : Transform.WorldMatrix;

    public Vector3 GetWorldPosition(in Particle p) => Space == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Vector3 GetWorldVelocity(in Particle p) => Space == ParticleSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);

    /// <summary>Starts emitting from the beginning of the cycle (an effect still emitting goes on as it is).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren && Host != null)
        {
            ParticleTree.ForChildren(Transform, ParticleTree.Action.Play);
        }
    }

    /// <summary>Stops emitting; what was emitted lives on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren && Host != null)
        {
            ParticleTree.ForChildren(Transform, clear ? ParticleTree.Action.StopAndClear : ParticleTree.Action.Stop);
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren && Host != null)
        {
            ParticleTree.ForChildren(Transform, ParticleTree.Action.Clear);
        }
    }

    /// <summary>Still emitting or showing particles (this effect, and its child effects unless asked not to).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0)
        {
            return true;
        }

        return withChildren && Host != null && ParticleTree.AnyChildAlive(Transform);
    }

    /// <summary>
    /// Makes the particle buffer now rather than when the effect is first created (an effect under a switched-off
    /// object is created when that is switched on, maybe while the scene runs).
    /// </summary>
    public void Reserve()
    {
        EnsureBuffer();
        _random ??= new RandomSource(0);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        Wake();
        EnsureReady();
        for (var i = 0; i < count; i++)
        {
            Spawn(0f);
        }
    }

    protected internal override void OnCreate() => EnsureReady();

    // A pool's copy makes its buffer as it is made, not when a level build first switches it on.
    internal override void Copied() => Reserve();

    internal override void ForgetRunState()
    {
        _count = 0;
        _time = 0f;
        _emitDebt = 0f;
        _playing = false;
        _emitting = false;
        _autoPlayPending = false;
    }

    protected internal override void OnEnable()
    {
        _autoPlayPending = true;
        ParticleWorld.Of(Scene).Add(this);
    }

    protected internal override void OnDisable() => ParticleWorld.Of(Scene).Remove(this);

    protected internal override void OnFrame()
    {
        if (Scene.DrawsNothing)
        {
            // Nobody will see it: the effect is over at once, and out of the frame pass until played again.
            StopSelf(clear: true);
            Scene.SetFrameIdle(this, true);
            return;
        }

        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnCreation)
            {
                PlaySelf();
            }
        }

        Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        if (!_playing && !_emitting && _count == 0 && !_autoPlayPending)
        {
            Scene.SetFrameIdle(this, true);
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame hook does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        EnsureReady();
        Age(dt);
        if (_emitting)
        {
            EmitOver(dt);
        }
        else
        {
            _time += dt;
        }

        if (_playing && !_emitting && !Looping && _count == 0 && _time >= StartDelay + Duration)
        {
            _playing = false;
        }
    }

    internal void PlaySelf()
    {
        _autoPlayPending = false;
        if (_emitting)
        {
            return;
        }

        Wake();
        EnsureReady();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Back into the frame pass once there is something to simulate.</summary>
    private void Wake()
    {
        if (FrameIdle && Host != null)
        {
            Scene.SetFrameIdle(this, false);
        }
    }

    internal void StopSelf(bool clear)
    {
        _autoPlayPending = false;
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    internal void ClearSelf() => _count = 0;

    internal bool IsAliveSelf => _emitting || _count > 0;

    private void EnsureReady()
    {
        EnsureBuffer();
        if (!_seeded)
        {
            // Seeded here, not in Reserve: the scene's effect seeds go out in the order effects come to life.
            _seeded = true;
            var seed = Seed != 0 ? Seed : Host != null ? ParticleSeeds.For(Host.Scene) : 1UL;
            if (_random == null)
            {
                _random = new RandomSource(seed);
            }
            else
            {
                _random.Reseed(seed);
            }
        }
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles)
        {
            var resized = new Particle[_maxParticles];
            _count = Math.Min(_count, _maxParticles);
            Array.Copy(_particles, resized, _count);
            _particles = resized;
        }
    }

    private void Age(float dt)
    {
        var gravity = GravityInParticleSpace() * dt;
        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing sprites of one effect; the last one fills the hole.
                _particles[i] = _particles[--_count];
                continue;
            }

            Step(ref p, dt, gravity, keep);
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var from = _time - StartDelay;
        _time += dt;
        var to = _time - StartDelay;
        if (to <= 0f)
        {
            return;
        }

        from = MathF.Max(from, 0f);
        var duration = MathF.Max(Duration, 1e-3f);
        if (!Looping)
        {
            to = MathF.Min(to, duration);
        }

        if (to > from)
        {
            EmitBursts(from, to, duration);
            EmitRate(from, to);
        }

        if (!Looping && _time - StartDelay >= duration)
        {
            _emitting = false;
        }
    }

    private void EmitBursts(float from, float to, float duration)
    {
        if (Bursts.Count == 0)
        {
            return;
        }

        var firstCycle = (int)MathF.Floor(from / duration);
        var lastCycle = Looping ? (int)MathF.Floor(to / duration) : 0;
        lastCycle = Math.Min(lastCycle, firstCycle + MaxCyclesPerFrame);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var start = cycle * duration;
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                var at = start + burst.Time;
                if (burst.Time < duration && at >= from && at < to)
                {
                    for (var k = 0; k < burst.Count; k++)
                    {
                        Spawn(to - at);
                    }
                }
            }
        }
    }

    private void EmitRate(float from, float to)
    {
        if (!(RateOverTime > 0f))
        {
            return;
        }

        var span = to - from;
        _emitDebt += RateOverTime * span;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        for (var k = 0; k < n; k++)
        {
            // Spread over the frame so a slow frame does not emit one clump.
            Spawn(span * (n - k - 0.5f) / n);
        }
    }

    /// <summary>Adds one particle, already <paramref name="age"/> seconds into its flight.</summary>
    private void Spawn(float age)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        var r = _random!;
        ParticleShapes.Sample(this, r, out var position, out var direction);
        var speed = StartSpeed.Lerp(r.Value);
        var velocity = direction * speed;
        if (Space == ParticleSpace.World && Host != null)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Lifetime.Lerp(r.Value));
        p.StartSize = StartSize.Lerp(r.Value);
        p.StartColor = StartPalette.Length > 0 ? StartPalette[r.Range(0, StartPalette.Length)] : Color.Lerp(StartColorA, StartColorB, r.Value);
        p.Rotation = StartRotation.Lerp(r.Value);
        p.AngularVelocity = AngularVelocity.Lerp(r.Value);
        if (age > 0f)
        {
            p.Age = MathF.Min(age, p.Lifetime * 0.999f);
            var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * p.Age)) : 1f;
            Step(ref p, p.Age, GravityInParticleSpace() * p.Age, keep);
        }
        else
        {
            Refresh(ref p);
        }
    }

    private void Step(ref Particle p, float dt, Vector3 gravityStep, float keep)
    {
        p.Velocity = (p.Velocity + gravityStep) * keep;
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        Refresh(ref p);
    }

    private void Refresh(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * SizeOverLife.Evaluate(t);
        p.Color = p.StartColor * ColorOverLife.Evaluate(t);
    }

    private Vector3 GravityInParticleSpace()
    {
        if (GravityScale == 0f)
        {
            return Vector3.Zero;
        }

        var g = new Vector3(0f, -Gravity * GravityScale, 0f);
        return Space == ParticleSpace.World || Host == null ? g : Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
    }
}
