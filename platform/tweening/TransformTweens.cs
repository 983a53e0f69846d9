/*
 * Each call finds the runner of the transform's scene and passes the work on, returning the
 * runner's handle for further setup. Start values are read from the transform when the tween
 * begins, not when it is requested.
 */
using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Tweening;

/// <summary>Shorthands for the tweens of a transform, through its scene's tween runner.</summary>
public static class TransformTweens
{
    public static TweenHandle TweenPosition(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).Move(transform, to, seconds);

    public static TweenHandle TweenLocalPosition(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).MoveLocal(transform, to, seconds);

    /// <summary>
    /// Writes one component and rereads the others on every update, so tweens on X and Y can run
    /// together.
    /// </summary>
    public static TweenHandle TweenPositionAxis(this Transform transform, VectorAxis axis, float to, float seconds) =>
        Runner(transform).MoveAxis(transform, axis, to, seconds);

    public static TweenHandle TweenLocalPositionAxis(this Transform transform, VectorAxis axis, float to, float seconds) =>
        Runner(transform).MoveLocalAxis(transform, axis, to, seconds);

    public static TweenHandle TweenRotation(this Transform transform, Quaternion to, float seconds) =>
        Runner(transform).Rotate(transform, to, seconds);

    /// <summary>
    /// From z 350 to 10, Shortest turns 20 degrees forwards, while Angles turns 340 backwards.
    /// </summary>
    public static TweenHandle TweenRotation(this Transform transform, Vector3 eulerDegrees, float seconds, RotationPath path = RotationPath.Shortest) =>
        Runner(transform).Rotate(transform, eulerDegrees, seconds, path);

    public static TweenHandle TweenLocalRotation(this Transform transform, Quaternion to, float seconds) =>
        Runner(transform).RotateLocal(transform, to, seconds);

    public static TweenHandle TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float seconds, RotationPath path = RotationPath.Shortest) =>
        Runner(transform).RotateLocal(transform, eulerDegrees, seconds, path);

    /// <summary>
    /// The end rotation is worked out once, as the tween begins, so later movement is not followed.
    /// A point practically at the transform's position leaves the rotation as it is.
    /// </summary>
    public static TweenHandle TweenFacing(this Transform transform, Vector3 point, float seconds) =>
        Runner(transform).Face(transform, point, seconds);

    /// <summary>
    /// Drives the local scale, so a parent's scale still applies on top.
    /// </summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).Scale(transform, to, seconds);

    public static TweenHandle TweenScale(this Transform transform, float to, float seconds) =>
        Runner(transform).Scale(transform, to, seconds);

    /// <summary>Stops every tween of this transform.</summary>
    public static void StopTweens(this Transform transform, bool complete = false) =>
        Runner(transform).StopAll(transform, complete);

    /// <summary>
    /// Asking for Tweens creates the scene's runner if there is none yet, even when the call only
    /// stops tweens.
    /// </summary>
    private static TweenRunner Runner(Transform transform) => transform.Object.Scene.Tweens;
}
