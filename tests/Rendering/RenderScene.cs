using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

/// <summary>Small scenes for the drawing tests: a camera and plain coloured boxes.</summary>
internal static class RenderScene
{
    public static (Scene Scene, Camera Camera) WithCamera(Vector3 position, Quaternion rotation, float fov = 60f, int width = 540, int height = 960)
    {
        var scene = new Scene();
        scene.Rendering.Screen.SetSize(width, height);
        var obj = scene.Create("Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.BackgroundColor = Color.White;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        scene.Begin();
        return (scene, camera);
    }

    /// <summary>A unit cube in a flat colour (unlit, so the picture shows exactly that colour).</summary>
    public static MeshRenderer Box(Scene scene, Vector3 position, Color color, float size = 1f)
    {
        var obj = scene.Create("Box " + color.ToHex());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshLibrary.Cube;
        r.SharedMaterial = new Material("Flat", color) { Unlit = true };
        return r;
    }

    /// <summary>The camera at the origin looking along +z with a red box left of centre and a blue one right of it.</summary>
    public static (Scene Scene, Camera Camera, Vector3 Red, Vector3 Blue) RedLeftBlueRight(int width = 540, int height = 960)
    {
        var (scene, camera) = WithCamera(Vector3.Zero, Quaternion.Identity, 60f, width, height);
        var red = new Vector3(-1.5f, 0f, 8f);
        var blue = new Vector3(1.5f, 0f, 8f);
        Box(scene, red, Color.Red, 1.5f);
        Box(scene, blue, Color.Blue, 1.5f);
        return (scene, camera, red, blue);
    }

    /// <summary>True when the pixel is clearly of the given primary (that channel high, the others low).</summary>
    public static bool Is(RgbImage image, Vector3 screen, char primary)
    {
        var (r, g, b) = image.GetPixel((int)screen.X, (int)screen.Y);
        return primary switch
        {
            'r' => r > 200 && g < 60 && b < 60,
            'b' => b > 200 && r < 60 && g < 60,
            'w' => r > 200 && g > 200 && b > 200,
            _ => false,
        };
    }
}
