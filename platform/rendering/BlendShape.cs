using System.Numerics;

namespace Relay.Platform.Rendering;

/// <summary>
/// A named target shape of a mesh: per-vertex offsets reached at weight 100 (and beyond or below it
/// proportionally, since weights are not clamped).
/// </summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaVertices { get; }

    /// <summary>Offsets of the normals at full weight; without them the normals stay those of the base mesh.</summary>
    public Vector3[]? DeltaNormals { get; }
}
