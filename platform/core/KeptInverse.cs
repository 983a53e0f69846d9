using System.Numerics;

namespace Relay.Platform.Core;

/// <summary>A parent's inverse world matrix, with the parent and its change stamp it was taken at.</summary>
internal struct KeptInverse
{
    public Transform? Of;
    public int Stamp;
    public Matrix4x4 Inverse;
}
