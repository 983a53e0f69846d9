using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace Relay.Platform.Animation;

/// <summary>
/// Plays the states of its <see cref="States"/> on a procedural <see cref="Rig"/> in the frame
/// hooks. <see cref="Play"/> switches state with a short cross-fade from the pose shown at that moment;
/// bool parameters switch states through <see cref="Transitions"/>, checked on every update (by default
/// only: bool "Fail" true sends any other state to "Fail"; "Fail" plays on until "Fail" is set false and
/// another state is played). Time runs at <see cref="Speed"/> times game time. A disabled animator
/// is not updated, so the pose it last set stays; state changes asked for meanwhile take effect when
/// it is enabled again. In a scene that <see cref="Scene.DrawsNothing"/> the states run but the bones are not posed.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The bones to pose; without one the animator only keeps its state.</summary>
    public Rig? Rig;

    /// <summary>Playback speed; 1 is normal, 0 holds the pose. Negative or non-finite values count as 0.</summary>
    public float Speed = 1f;

    /// <summary>Length of the blend between two states in seconds (at speed 1).</summary>
    public float CrossFadeSeconds = 0.15f;

    /// <summary>The states it can play (the game's set for its characters); none until given.</summary>
    public AnimatorStateSet States = AnimatorStateSet.Empty;

    /// <summary>State entered when the animator is first updated without a state played.</summary>
    public string DefaultState = "Idle";

    public bool UseUnscaledTime;

    public List<BoolTransition> Transitions = new() { new BoolTransition("", "Fail", true, "Fail") };

    private List<AnimatorBool> _bools = new();

    [NotCopied]
    private readonly BonePose[] _from = NewPose();

    [NotCopied]
    private readonly BonePose[] _to = NewPose();

    [NotCopied]
    private readonly BonePose[] _shown = NewPose();

    [NotCopied]
    private int _state = -1;

    [NotCopied]
    private float _stateTime;

    [NotCopied]
    private float _fade;

    [NotCopied]
    private float _fadeLength;

    [NotCopied]
    private bool _posed;

    /// <summary>Name of the state playing (the one faded to during a blend); empty before any state.</summary>
    public string CurrentStateName => _state < 0 ? "" : States.Get(_state).Name;

    /// <summary>Index in <see cref="States"/> of the state playing, or -1 before any state.</summary>
    public int CurrentStateIndex => _state;

    /// <summary>Time in the current state as a fraction of its length; past 1 after a loop or once a one-shot state has ended.</summary>
    public float NormalizedTime => _state < 0 ? 0f : _stateTime / States.Get(_state).Length;

    /// <summary>Seconds of animator time spent in the current state.</summary>
    public float StateTime => _stateTime;

    public bool IsInTransition => _fade < _fadeLength;

    /// <summary>The pose last put on the rig, one entry per <see cref="Bone"/>.</summary>
    public ReadOnlySpan<BonePose> ShownPose => _shown;

    public bool HasState(string name) => States.IndexOf(name) >= 0;

    /// <summary>
    /// Switches to a state with the usual cross-fade. Asking for the state already playing changes
    /// nothing unless <paramref name="normalizedTime"/> is given, which restarts it at that fraction.
    /// An unknown name is logged and ignored.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateName, CrossFadeSeconds, normalizedTime);

    /// <summary>Switches to a state blending over <paramref name="seconds"/> (0 cuts at once).</summary>
    public void CrossFade(string stateName, float seconds) => Switch(stateName, seconds, float.NegativeInfinity);

    public void SetBool(string name, bool value)
    {
        for (var i = 0; i < _bools.Count; i++)
        {
            if (string.Equals(_bools[i].Name, name, StringComparison.Ordinal))
            {
                _bools[i] = new AnimatorBool(name, value);
                return;
            }
        }

        _bools.Add(new AnimatorBool(name, value));
    }

    /// <summary>A bool parameter's value; false when never set.</summary>
    public bool GetBool(string name)
    {
        for (var i = 0; i < _bools.Count; i++)
        {
            if (string.Equals(_bools[i].Name, name, StringComparison.Ordinal))
            {
                return _bools[i].Value;
            }
        }

        return false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of game time and poses the rig (the frame hook does this).</summary>
    public void Advance(float dt)
    {
        if (_state < 0)
        {
            var initial = States.IndexOf(DefaultState);
            if (initial < 0)
            {
                return;
            }

            Enter(initial, 0f, 0f);
        }

        FollowTransitions();
        var speed = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
        var step = MathF.Max(0f, dt) * speed;
        _stateTime += step;
        _fade = MathF.Min(_fade + step, _fadeLength);
        if (Host != null && Host.Scene.DrawsNothing)
        {
            // The bones only show the pose; in a scene nobody draws the state and its time are all that count.
            _posed = true;
            return;
        }

        Pose();
    }

    internal override void ForgetRunState()
    {
        _state = -1;
        _stateTime = 0f;
        _fade = 0f;
        _fadeLength = 0f;
        _posed = false;
    }

    protected internal override void OnCreate()
    {
        if (Rig != null && !Rig.HasRest)
        {
            Rig.CaptureRest();
        }
    }

    protected internal override void OnFrame() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Switch(string stateName, float fadeSeconds, float normalizedTime)
    {
        var index = States.IndexOf(stateName);
        if (index < 0)
        {
            if (Host != null)
            {
                Log.Error($"Animator on '{Name}': no state named '{stateName}'.");
            }

            return;
        }

        var restart = !float.IsNegativeInfinity(normalizedTime);
        if (index == _state && !restart)
        {
            return;
        }

        var start = restart && float.IsFinite(normalizedTime) ? normalizedTime * States.Get(index).Length : 0f;
        Enter(index, start, fadeSeconds);
    }

    private void Enter(int index, float startTime, float fadeSeconds)
    {
        // Blend from what is on screen now, so switching in the middle of a blend does not jump.
        Array.Copy(_shown, _from, _from.Length);
        _state = index;
        _stateTime = MathF.Max(0f, startTime);
        _fadeLength = _posed && float.IsFinite(fadeSeconds) ? MathF.Max(0f, fadeSeconds) : 0f;
        _fade = 0f;
    }

    private void FollowTransitions()
    {
        var current = CurrentStateName;
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (GetBool(t.Parameter) != t.When || string.Equals(t.To, current, StringComparison.Ordinal))
            {
                continue;
            }

            if (string.IsNullOrEmpty(t.From) || string.Equals(t.From, current, StringComparison.Ordinal))
            {
                Play(t.To);
                return;
            }
        }
    }

    private void Pose()
    {
        var state = States.Get(_state);
        var phase = state.Loops ? (_stateTime / state.Length) % 1f : MathF.Min(_stateTime / state.Length, 1f);
        ResetPose(_to);
        state.Pose(_stateTime, phase, _to);

        var w = _fadeLength > 0f ? _fade / _fadeLength : 1f;
        for (var i = 0; i < _shown.Length; i++)
        {
            _shown[i] = w >= 1f ? _to[i] : BonePose.Lerp(_from[i], _to[i], w);
        }

        _posed = true;
        Rig?.Apply(_shown);
    }

    private static BonePose[] NewPose()
    {
        var pose = new BonePose[(int)Bone.Count];
        ResetPose(pose);
        return pose;
    }

    private static void ResetPose(BonePose[] pose)
    {
        for (var i = 0; i < pose.Length; i++)
        {
            pose[i] = BonePose.Rest;
        }
    }
}
