using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along one axis of the object
/// (<see cref="Direction"/>: 0 x, 1 y, 2 z). A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 world) => WorldShape.Capsule(world, Center, _radius, _height, _direction);
}
