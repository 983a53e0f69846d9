using System.Numerics;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// One frame's turn about the local up axis, kept while the frame time and rate stay the same (they mostly
/// do), which saves a sine and cosine for each of the many spinners of a level.
/// </summary>
internal struct SpinTurn
{
    private bool _made;
    private float _dt;
    private float _rate;
    private Quaternion _turn;

    public void Apply(Transform t, float degreesPerSecond, float dt)
    {
        if (!_made || dt != _dt || degreesPerSecond != _rate)
        {
            _made = true;
            _dt = dt;
            _rate = degreesPerSecond;
            _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * (MathF.PI / 180f) * dt);
        }

        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * _turn);
    }
}
