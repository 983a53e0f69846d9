using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

/// <summary>A component with a colour, as an image or a material holder would be.</summary>
internal sealed class Swatch : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A component with a fill amount, as a radial image would be.</summary>
internal sealed class Gauge : Component, IFillTarget
{
    public float FillAmount { get; set; } = 1f;
}

/// <summary>A colour target that is not a component (a material).</summary>
internal sealed class PlainColor : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

internal static class TweenScene
{
    public const float Frame = 1f / 60f;

    /// <summary>A running scene at 60 frames a second; tweens made now first move on frame 1.</summary>
    public static HeadlessHost Make(float frameTime = Frame)
    {
        var scene = new Scene(11);
        scene.Begin();
        return new HeadlessHost(scene, frameTime);
    }

    public static TweenRunner Tweens(this HeadlessHost host) => host.Scene.Tweens;

    public static Transform Thing(this HeadlessHost host, string name = "thing") => host.Scene.Create(name).Transform;
}
