using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Haptics;
using Relay.Platform.Random;

namespace QuorvelGames;

/// <summary>
/// Haptics on a desktop: a brief, subtle shake of the camera scaled by the pattern's strength. The offset
/// is added after the late hooks and taken away at the end of the frame, so camera code never sees it.
/// </summary>
public sealed class CameraShakeHaptics : Component, IHapticsOutput
{
    private float _strength;
    private float _timeLeft;
    private float _duration = 1f;
    private Vector3 _applied;

    // Its own numbers: a shake must never move the race's seeded sequence.
    private readonly RandomSource _random = new(0x5AC3);

    /// <summary>Patterns played so far, for tests and the demo read-out.</summary>
    public int PlayedCount { get; private set; }

    public HapticPattern LastPattern { get; private set; }

    public void Play(HapticPattern pattern)
    {
        PlayedCount++;
        LastPattern = pattern;
        if (GameSettings.Instance?.ReduceMotion ?? false)
        {
            return;
        }

        var (strength, seconds) = pattern switch
        {
            HapticPattern.LightImpact => (0.02f, 0.08f),
            HapticPattern.MediumImpact => (0.035f, 0.1f),
            HapticPattern.HeavyImpact => (0.08f, 0.18f),
            HapticPattern.Success => (0.04f, 0.2f),
            HapticPattern.Warning => (0.07f, 0.22f),
            _ => (0.12f, 0.3f),
        };
        if (strength >= _strength * (_timeLeft / _duration))
        {
            _strength = strength;
            _duration = seconds;
            _timeLeft = seconds;
        }
    }

    protected override void OnLateFrame()
    {
        if (_timeLeft <= 0f || Time.UnscaledDeltaTime <= 0f)
        {
            return;
        }

        _timeLeft -= Time.UnscaledDeltaTime;
        var k = MathF.Max(0f, _timeLeft / _duration) * _strength;
        _applied = new Vector3(_random.Range(-1f, 1f) * k, _random.Range(-1f, 1f) * k, 0f);
        Transform.LocalPosition += _applied;
    }

    protected override void OnEndOfFrame()
    {
        if (_applied != Vector3.Zero)
        {
            Transform.LocalPosition -= _applied;
            _applied = Vector3.Zero;
        }
    }
}
