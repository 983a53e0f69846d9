namespace Relay.Platform.Time;

/// <summary>
/// Frame and physics time of a scene. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Physics runs in fixed steps fed by an accumulator of scaled time, so slow motion slows the physics
/// and a time scale of 0 stops it.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this (a breakpoint, a stall) counts as this long.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>Most physics steps one frame may run; the rest of the accumulator is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    private double _time;
    private double _realTime;
    private double _accumulator;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public float Time => (float)_time;

    /// <summary>Unscaled seconds since the scene started.</summary>
    public float RealTime => (float)_realTime;

    internal double TimeExact => _time;

    internal double RealTimeExact => _realTime;

    /// <summary>Number of frames begun since the scene started (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Number of physics steps run since the scene started.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while physics-step callbacks run; <see cref="DeltaTime"/> is then the fixed step.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Global time scale; 1 is normal speed, 0 stops game time. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// While paused every frame lasts no time at all, game or real: physics, routines, tweens, particles and
    /// real-time waits stand still, and the run goes on exactly where it was when the pause ends.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True when the current frame began paused (it lasts no time, even if the pause ends during it).</summary>
    public bool FrameBeganPaused { get; private set; }

    /// <summary>Frame time last passed to the scene before scaling and clamping.</summary>
    public float RawFrameTime { get; private set; }

    /// <summary>The game time gathered towards the next physics step, as a part of a step (0 to 1).</summary>
    public float StepFraction => (float)Math.Clamp(_accumulator / FixedStep, 0d, 1d);

    /// <summary>
    /// True when this frame could not keep up: its frame time was cut to <see cref="MaxFrameTime"/>, or it hit
    /// <see cref="MaxStepsPerFrame"/> and dropped the rest of the accumulator. Game time then runs slower than real time.
    /// </summary>
    public bool RunningSlowly { get; private set; }

    /// <summary>Seconds of game time dropped since the scene started because frames could not keep up.</summary>
    public double DroppedTime { get; private set; }

    internal float FrameDeltaTime;

    internal void BeginFrame(float frameTime)
    {
        RawFrameTime = frameTime;
        FrameBeganPaused = Paused;
        if (!float.IsFinite(frameTime) || frameTime < 0f || Paused)
        {
            frameTime = 0f;
        }

        RunningSlowly = frameTime > MaxFrameTime;
        if (RunningSlowly)
        {
            DroppedTime += (frameTime - MaxFrameTime) * _timeScale;
            frameTime = MaxFrameTime;
        }

        FrameCount++;
        UnscaledDeltaTime = frameTime;
        DeltaTime = frameTime * _timeScale;
        FrameDeltaTime = DeltaTime;
        _time += DeltaTime;
        _realTime += frameTime;
        _accumulator += DeltaTime;
    }

    /// <summary>How many physics steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakePhysicsSteps()
    {
        var steps = 0;
        // A small tolerance keeps 50 frames of 0.02 s from losing a step to rounding.
        while (_accumulator + 1e-7 >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }

        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep)
        {
            var kept = _accumulator % FixedStep;
            DroppedTime += _accumulator - kept;
            _accumulator = kept;
            RunningSlowly = true;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }

    internal void EnterPhysicsStep()
    {
        InPhysicsStep = true;
        DeltaTime = FixedStep;
    }

    internal void LeavePhysicsStep()
    {
        InPhysicsStep = false;
        PhysicsStepCount++;
        DeltaTime = FrameDeltaTime;
    }
}
