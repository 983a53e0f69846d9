using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera back along the track, towards its start.</summary>
public sealed class MoveLeft : CameraFlyCommand
{
    protected override Vector3 Direction => -Vector3.UnitZ;
}
