namespace Relay.Platform.Rendering;

/// <summary>A renderer of a shared, rigid mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Mesh? DrawnMesh => Mesh;
}
