using Relay.Platform.Core;
using Relay.Platform.Rendering;

/// <summary>Gives a renderer one of several material sets at random each time it is switched on (a pooled copy redraws on every hand-out).</summary>
public sealed class MaterialPaletteSelection : Component
{
    public Renderer? TargetRenderer;

    public MaterialPalette[] Materials = Array.Empty<MaterialPalette>();

    protected override void OnEnable()
    {
        if (Materials.Length == 0 || TargetRenderer == null)
        {
            return;
        }

        TargetRenderer.SharedMaterials = Materials[Random.Range(0, Materials.Length)].Materials;
    }
}
