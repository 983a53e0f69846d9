using Relay.Platform.Rendering;

/// <summary>One complete material set for a renderer.</summary>
[Serializable]
public sealed class MaterialPalette
{
    public Material[] Materials = Array.Empty<Material>();
}
