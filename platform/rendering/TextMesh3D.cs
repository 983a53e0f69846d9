using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// Text placed in the world and always facing the camera (labels and captions above characters). Its line
/// height is <see cref="Size"/> world units, so it shrinks with distance like the geometry around it.
/// </summary>
public sealed class TextMesh3D : LiveComponent, IColorTarget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Colour with alpha; alpha 0 hides the text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (times the transform's largest scale).</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>A darker rim that keeps the text readable on bright backgrounds; alpha 0 for none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>The drawer's cached encoding of <see cref="Text"/>.</summary>
    [NotCopied]
    internal object? BackendData;

    protected internal override void OnEnable() => Scene.Rendering.TextList.Add(this);

    protected internal override void OnDisable() => Scene.Rendering.TextList.Remove(this);
}
