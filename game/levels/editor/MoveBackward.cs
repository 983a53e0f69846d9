using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera away from the track.</summary>
public sealed class MoveBackward : CameraFlyCommand
{
    protected override Vector3 Direction => Vector3.UnitX;
}
