using System.Numerics;

namespace LevelEditor;

/// <summary>Flies the editor camera towards the track (the editor camera looks along -x).</summary>
public sealed class MoveForward : CameraFlyCommand
{
    protected override Vector3 Direction => -Vector3.UnitX;
}
