/*
 * Hands its own mesh to the base renderer as the one to draw, calling MeshChanged only when a
 * different instance is assigned.
 */
namespace Relay.Platform.Rendering;

/// <summary>A renderer of a shared, rigid mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                MeshChanged();
            }
        }
    }

    public override Mesh? DrawnMesh => Mesh;
}
