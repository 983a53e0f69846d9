/// <summary>For models whose shapes run the other way: the mesh holds 100 minus the logical weight.</summary>
public sealed class GenderlessBlendShapeSetter : BlendShapeValueSetter
{
    public override void SetBlendShapeWeight(int index, float value) => Store(index, 100f - value);

    public override float GetBlendShapeWeight(int index) => 100f - bodyMesh.GetBlendShapeWeight(index);
}
