using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>A sun: parallel light shining along its transform's forward axis.</summary>
public sealed class DirectionalLight : LiveComponent, IColorTarget
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Scene.Rendering.LightList.Add(this);

    protected internal override void OnDisable() => Scene.Rendering.LightList.Remove(this);
}
