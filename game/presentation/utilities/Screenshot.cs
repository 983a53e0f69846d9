using System.Globalization;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Development aid: K writes a PNG of the main camera's picture under the data folder.</summary>
public class Screenshot : Component
{
    /// <summary>"{data}/Textures/Screenshots/screen_{w}x{h}_{local time}.png"; two shots in one second share a name.</summary>
    public string ScreenShotName(int width, int height) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}/Textures/Screenshots/screen_{1}x{2}_{3}.png",
            ApplicationFolders.For(Scene, GameDataFolder.Names).DataPath,
            width,
            height,
            DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    /// <summary>
    /// Draws the main camera alone into a picture of the given size and writes it as PNG. The folder is not
    /// created: where it is missing the write fails with an error line and nothing else happens.
    /// </summary>
    public void TakeScreenshot(int resWidth, int resHeight)
    {
        var rendering = Scene.Rendering;
        var camera = rendering.MainCamera;
        if (camera == null)
        {
            Log.Error("Screenshot failed: the scene has no camera.");
            return;
        }

        var image = rendering.Capture.Capture(Scene, camera, resWidth, resHeight, out var error);
        if (image == null)
        {
            Log.Error($"Screenshot failed: {error}");
            return;
        }

        var bytes = image.EncodePng();
        var path = ScreenShotName(resWidth, resHeight);
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Screenshot failed: cannot write '{path}': {e.Message}");
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", path));
    }

    protected override void OnEndOfFrame()
    {
        if (this.Input.KeyWentDown(Key.K))
        {
            var screen = Scene.Rendering.Screen;
            TakeScreenshot(screen.Width, screen.Height);
        }
    }
}
