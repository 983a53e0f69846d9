using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera up.</summary>
public sealed class MoveUp : CameraFlyCommand
{
    protected override Vector3 Direction => Vector3.UnitY;
}
