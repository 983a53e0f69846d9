using System.Runtime.CompilerServices;

namespace Relay.Platform.Physics;

/// <summary>Room inside a body for the few colliders gathered near it (a longer gather is simply not kept).</summary>
[InlineArray(Length)]
internal struct NearColliders
{
    public const int Length = 8;

    private Collider? _first;
}

/// <summary>A number for each of a body's kept neighbours (their shape versions, where their pairs were found).</summary>
[InlineArray(NearColliders.Length)]
internal struct NearShapeVersions
{
    private int _first;
}
