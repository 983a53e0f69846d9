using Relay.Platform.Core;
using Relay.Platform.Rendering;

/// <summary>
/// Reads and writes a character model's blend-shape weights (the body weight is shape 0), unclamped.
/// A model cut into parts for its rig lists the other parts in <see cref="linkedMeshes"/>; they get the
/// same stored weights so every part swells together.
/// </summary>
public class BlendShapeValueSetter : Component
{
    public SkinnedMeshRenderer bodyMesh = null!;

    public SkinnedMeshRenderer[] linkedMeshes = Array.Empty<SkinnedMeshRenderer>();

    public virtual void SetBlendShapeWeight(int index, float value) => Store(index, value);

    public virtual float GetBlendShapeWeight(int index) => bodyMesh.GetBlendShapeWeight(index);

    /// <summary>Writes the stored (mesh-side) weight to the body and every linked part.</summary>
    protected void Store(int index, float stored)
    {
        bodyMesh.SetBlendShapeWeight(index, stored);
        for (var i = 0; i < linkedMeshes.Length; i++)
        {
            linkedMeshes[i].SetBlendShapeWeight(index, stored);
        }
    }
}
