using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Tweening;

/// <summary>Shorthands for the colour and fill tweens of components, through their scene's tween runner.</summary>
public static class ComponentTweens
{
    public static TweenHandle TweenColor<T>(this T target, Color to, float seconds) where T : Component, IColorTarget =>
        target.Scene.Tweens.Tint(target, to, seconds);

    public static TweenHandle TweenAlpha<T>(this T target, float alpha, float seconds) where T : Component, IColorTarget =>
        target.Scene.Tweens.Fade(target, alpha, seconds);

    public static TweenHandle TweenFill<T>(this T target, float to, float seconds) where T : Component, IFillTarget =>
        target.Scene.Tweens.Fill(target, to, seconds);

    /// <summary>Stops every tween that drives this component or is bound to it.</summary>
    public static void StopTweens(this Component component, bool complete = false) =>
        component.Scene.Tweens.StopAll(component, complete);
}
