using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera on along the track, towards its finish.</summary>
public sealed class MoveRight : CameraFlyCommand
{
    protected override Vector3 Direction => Vector3.UnitZ;
}
