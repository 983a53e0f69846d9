/*
 * Tests the `Screenshot` component from file name to written picture, and the PNG encoder by
 * itself. `Build` points the scene's `ApplicationFolders` at a temporary folder, so shots land
 * there and can be read back through `PngReader`. The shots folder below it is not created by
 * `Build`: a test that expects a file must create it first.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, removed
    /// again in `Dispose`.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "relay-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(_dataFolder);

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    /// <summary>
    /// The 108 by 192 screen keeps the 9:16 shape of the larger scenes with far fewer pixels.
    /// Folders and input are set before the component is added.
    /// </summary>
    private (Scene Scene, Screenshot Tool) Build(ScriptedInput? input = null)
    {
        var (scene, _, _, _) = RenderScene.RedLeftBlueRight(108, 192);
        scene.Services.Set(new ApplicationFolders(_dataFolder));
        if (input != null)
        {
            scene.SetInputSource(input);
        }

        return (scene, scene.Create("Screenshot").AddComponent<Screenshot>());
    }

    private string ShotsFolder => Path.Combine(_dataFolder, "Textures", "Screenshots");

    [Fact]
    public void The_name_holds_the_data_folder_size_and_local_time()
    {
        var (_, tool) = Build();
        var before = DateTime.Now;
        var name = tool.ScreenShotName(1080, 1920);
        var after = DateTime.Now;

        var match = Regex.Match(name, @"^(.*)/Textures/Screenshots/screen_1080x1920_(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})\.png$");
        Assert.True(match.Success, name);
        Assert.Equal(_dataFolder, match.Groups[1].Value);
        var stamp = DateTime.ParseExact(match.Groups[2].Value, "yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        // The name holds whole seconds only: a call at 12:00:00.7 is stamped 12:00:00, earlier
        // than `before`, so the lower bound gives way by one second.
        Assert.InRange(stamp, before.AddSeconds(-1), after);
    }

    [Fact]
    public void Without_the_folder_the_shot_is_an_error_and_nothing_is_written()
    {
        var (scene, tool) = Build();
        tool.TakeScreenshot(108, 192);

        Assert.True(scene.Log.Contains("Screenshot failed", LogLevel.Error));
        Assert.False(scene.Log.Contains("Took screenshot to:"));
        Assert.False(Directory.Exists(ShotsFolder));
    }

    [Fact]
    public void Key_K_at_the_end_of_a_frame_writes_the_main_camera_picture()
    {
        Directory.CreateDirectory(ShotsFolder);
        // The tap is set for frame 3, and the loop below runs three frames.
        var input = new ScriptedInput().KeyTap(3, Key.K);
        var (scene, _) = Build(input);
        for (var i = 0; i < 3; i++)
        {
            scene.RunFrame(1f / 60f);
        }

        var files = Directory.GetFiles(ShotsFolder, "screen_108x192_*.png");
        var file = Assert.Single(files);
        Assert.True(scene.Log.Contains("Took screenshot to: " + _dataFolder + "/Textures/Screenshots/screen_108x192_", LogLevel.Info));

        // The headless capture draws the scene: red left of centre, blue right of it, white around.
        var picture = PngReader.Read(File.ReadAllBytes(file));
        Assert.Equal((108, 192), (picture.Width, picture.Height));
        var camera = scene.Rendering.MainCamera!;
        Assert.True(RenderScene.Is(picture, camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, 8f)), 'r'));
        Assert.True(RenderScene.Is(picture, camera.WorldToScreenPoint(new Vector3(1.5f, 0f, 8f)), 'b'));
        // Column 54 is the middle of the width, between the boxes, and row 20 lies far from the
        // middle row, 96, where they are drawn.
        Assert.True(RenderScene.Is(picture, new Vector3(54f, 20f, 0f), 'w'));
    }

    [Fact]
    public void Pictures_survive_encoding()
    {
        var image = new RgbImage(7, 5);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 7; x++)
            {
                // The largest values are 6 × 37 = 222, 4 × 51 = 204 and 10 × 19 = 190, so no byte
                // wraps. Red follows the column and green the row, so no two pixels are alike and
                // a swapped row, column or channel would show.
                image.SetPixel(x, y, (byte)(x * 37), (byte)(y * 51), (byte)((x + y) * 19));
            }
        }

        var back = PngReader.Read(image.EncodePng());
        Assert.Equal(image.Pixels, back.Pixels);
    }
}
