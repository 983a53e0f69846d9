using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// What the scene draws: the picture's size, the live cameras, renderers, texts and lights, and the
/// scene-wide light (ambient gradient, fog). The drawer reads this once per frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly Scene _scene;

    internal RenderWorld(Scene scene)
    {
        _scene = scene;
        Capture = new SoftwareScreenCapture();
        Cells = new RendererCells(this);
    }

    public Scene Scene => _scene;

    /// <summary>Size and density of the picture.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Live cameras in the order they were enabled.</summary>
    public LiveList<Camera> Cameras => CameraList;

    /// <summary>Live mesh and skinned renderers.</summary>
    public LiveList<Renderer> Renderers => RendererList;

    /// <summary>Live 3D texts.</summary>
    public LiveList<TextMesh3D> Texts => TextList;

    /// <summary>Live directional lights; the first one lights the scene.</summary>
    public LiveList<DirectionalLight> Lights => LightList;

    /// <summary>The live renderers by where they stand, for culling what a camera cannot see without looking at it.</summary>
    public RendererCells Cells { get; }

    internal LiveList<Camera> CameraList { get; } = new();

    internal LiveList<Renderer> RendererList { get; } = new();

    internal LiveList<TextMesh3D> TextList { get; } = new();

    internal LiveList<DirectionalLight> LightList { get; } = new();

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < CameraList.Count; i++)
            {
                if (CameraList[i].Object.CompareTag(Camera.MainCameraTag))
                {
                    return CameraList[i];
                }
            }

            return CameraList.Count > 0 ? CameraList[0] : null;
        }
    }

    /// <summary>The light of the scene: the first live directional light, or none (ambient only).</summary>
    public DirectionalLight? Sun => LightList.Count > 0 ? LightList[0] : null;

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.9f, 1f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Distance where linear fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance where linear fog hides everything.</summary>
    public float FogEnd { get; set; } = 150f;

    /// <summary>Density of exponential fog.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.66f, 0.74f);

    /// <summary>Ambient light from the horizon (surfaces facing sideways).</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.5f, 0.5f, 0.52f);

    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.34f, 0.34f);

    /// <summary>
    /// Renders a camera into an off-screen picture for screenshots: the window's drawer when there is a window,
    /// a small software renderer otherwise.
    /// </summary>
    public IScreenCapture Capture { get; set; }

    /// <summary>Sets the three ambient colours to one colour.</summary>
    public void SetFlatAmbient(Color color)
    {
        AmbientSkyColor = color;
        AmbientEquatorColor = color;
        AmbientGroundColor = color;
    }
}
