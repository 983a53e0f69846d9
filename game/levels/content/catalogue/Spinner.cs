using System.Numerics;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>Turns its object about its local up axis at a steady rate (sweeping hazards, spinning items).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 90f;

    // The frame's turn, kept while the frame time and rate stay the same (they mostly do), which saves a
    // sine and cosine for each of the many spinners of a level.
    [NotCopied]
    private float _turnDt = float.NaN;
    [NotCopied]
    private float _turnRate;
    [NotCopied]
    private Quaternion _turn;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt != _turnDt || degreesPerSecond != _turnRate)
        {
            _turnDt = dt;
            _turnRate = degreesPerSecond;
            _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * (MathF.PI / 180f) * dt);
        }

        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * _turn);
    }
}
