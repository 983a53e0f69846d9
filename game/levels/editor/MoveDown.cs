using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera down.</summary>
public sealed class MoveDown : CameraFlyCommand
{
    protected override Vector3 Direction => -Vector3.UnitY;
}
