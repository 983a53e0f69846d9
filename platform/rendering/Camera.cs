using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis (z), x to the right and y up in the
/// picture. Projections and rays use the same matrices as the drawer, so a world point lands exactly
/// where <see cref="WorldToScreenPoint"/> says.
/// </summary>
public sealed class Camera : LiveComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Colour the picture is cleared to before this camera draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.72f, 0.86f, 1f);

    /// <summary>Only objects whose layer bit is set are drawn (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth; a later one draws over the earlier picture.</summary>
    public float Depth { get; set; }

    /// <summary>Asked by effects that read scene depth; the drawer keeps a depth buffer either way.</summary>
    public bool RenderDepthTexture { get; set; }

    /// <summary>The scene's main camera (see <see cref="RenderWorld.MainCamera"/>) of the current scene.</summary>
    public static Camera? Main => Scene.Current?.Rendering.MainCamera;

    /// <summary>Width over height of the picture this camera draws into.</summary>
    public float Aspect => Host == null ? (float)ScreenInfo.DefaultWidth / ScreenInfo.DefaultHeight : Scene.Rendering.Screen.Aspect;

    public int PixelWidth => Host == null ? ScreenInfo.DefaultWidth : Scene.Rendering.Screen.Width;

    public int PixelHeight => Host == null ? ScreenInfo.DefaultHeight : Scene.Rendering.Screen.Height;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>World to clip space as drawing sees it this frame (the camera's blended pose between physics steps).</summary>
    public Matrix4x4 DrawViewProjection(float aspect) => CameraMath.View(Transform.DrawPosition, Transform.DrawRotation) * ProjectionMatrix(aspect);

    public Matrix4x4 ProjectionMatrix(float aspect) => CameraMath.Perspective(FieldOfView, aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to clip space for a picture of the given aspect.</summary>
    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Matrix4x4 ViewProjection() => ViewProjection(Aspect);

    /// <summary>Viewport coordinates: x, y 0..1 from the bottom left of the picture, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(ViewProjection(), world);

    /// <summary>Picture pixels with the origin at the top left (like the pointer), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.ViewportToScreen(WorldToViewportPoint(world), PixelWidth, PixelHeight);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var forward = Vector3.Dot(ray.Direction, Transform.Forward);
        var along = forward > 1e-6f ? (viewport.Z - NearClipPlane) / forward : 0f;
        return ray.GetPoint(along);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = CameraMath.ScreenToViewport(new Vector2(screen.X, screen.Y), PixelWidth, PixelHeight);
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport) =>
        CameraMath.ViewportRay(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClipPlane, viewport);

    /// <summary>The ray through a picture pixel (origin top left), e.g. the pointer position.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(CameraMath.ScreenToViewport(screen, PixelWidth, PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected internal override void OnEnable() => Scene.Rendering.CameraList.Add(this);

    protected internal override void OnDisable() => Scene.Rendering.CameraList.Remove(this);
}
