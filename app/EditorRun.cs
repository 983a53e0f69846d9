using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Window;

namespace Relay.App;

/// <summary>
/// Runs the level editor in a window. It edits the shipped levels and the player's own, and saves into the data
/// folder's levels (a released game has no source tree); with --save-to-content, from a checkout, it edits and saves
/// the source tree's content so designers can commit levels.
/// </summary>
internal static class EditorRun
{
    // The editor reads far better in a landscape window.
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Why the editor cannot run as asked, before anything starts; null when it can.</summary>
    public static string? Problem(AppOptions options) =>
        options.SaveToContent && SourceContentFolder() == null
            ? "--save-to-content needs the game's source tree: run the editor from a checkout (dotnet run --project app)."
            : null;

    public static int Run(AppOptions options, string dataFolder, Log log)
    {
        string contentFolder;
        string? userLevels = null;
        if (options.SaveToContent)
        {
            contentFolder = SourceContentFolder()!;
        }
        else
        {
            contentFolder = GameContentLoader.DefaultFolder;
            userLevels = Path.Combine(dataFolder, DataFolderStartup.LevelsFolderName);
        }

        var result = GameContentLoader.Load(contentFolder, userLevels, log);
        if (!result.Ok)
        {
            log.Error(result.Error!);
        }

        var content = result.Content ?? new GameContent();
        var store = options.SaveToContent
            ? new LevelFileStore(contentFolder, content.Palettes)
            : new LevelFileStore(dataFolder, content.Palettes, dataFolder);

        // Play tests report level events; they are not the player's, so nothing is sent.
        using var quiet = Tessaly.Record();
        var scene = new Scene(options.Seed, log) { Settings = new MemorySettingsStore() };
        scene.Services.Set(new ApplicationFolders(dataFolder));
        var editor = EditorScene.Build(scene, content, options.EditorLevel, store, (s, c, root) => GameScene.Build(s, c, root));
        log.Info($"Level editor: saves into {store.LevelsFolder}.");

        if (options.Headless)
        {
            new HeadlessHost(scene).Step(options.Frames ?? 60);
            return ExitCodes.Ok;
        }

        // The editor asks its own question on Escape (about unsaved changes too); closing the window keeps a copy of them.
        using var host = new WindowHost(scene, WindowRun.WindowOf(options, Width, Height)) { SceneTakesEscape = () => true, OnClosing = editor.AutosaveNow };
        editor.QuitRequested = host.RequestClose;
        return host.Run();
    }

    // The source tree's content folder when the program runs from a build inside a checkout, else null.
    private static string? SourceContentFolder()
    {
        var folder = LevelFileStore.FindContentFolder(AppContext.BaseDirectory);
        return File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "BalloonRelay.slnx")) ? folder : null;
    }
}
