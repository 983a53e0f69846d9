using System.Numerics;
using Relay.Platform;

namespace QuorvelGames;

/// <summary>Turns its object about its local up axis at a steady rate (sweeping hazards, spinning items).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 90f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * (MathF.PI / 180f) * Time.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
