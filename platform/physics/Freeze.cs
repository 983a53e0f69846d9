namespace Relay.Platform.Physics;

/// <summary>
/// World axes on which a body neither moves nor turns: a frozen position axis is kept by velocity and
/// by contacts alike (code may still place the object).
/// </summary>
[Flags]
public enum Freeze
{
    None = 0,
    PositionX = 1 << 0,
    PositionY = 1 << 1,
    PositionZ = 1 << 2,
    RotationX = 1 << 3,
    RotationY = 1 << 4,
    RotationZ = 1 << 5,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
