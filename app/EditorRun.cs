using LevelEditor;
using QuorvelGames;
using Relay.Platform;
using Relay.Platform.Storage;
using Relay.Window;

namespace Relay.App;

/// <summary>Runs the level editor: the shipped levels (or the source tree's, in a checkout) edited in a window.</summary>
internal static class EditorRun
{
    public static int Run(AppOptions options, string dataFolder, Log log)
    {
        var folder = LevelFileStore.FindContentFolder(AppContext.BaseDirectory);
        var result = GameContentLoader.Load(folder, log);
        if (!result.Ok)
        {
            log.Error(result.Error!);
        }

        var content = result.Content ?? new GameContent();

        // Play tests report level events; they are not the player's, so nothing is sent.
        using var quiet = Tessaly.Record();
        var scene = new Scene(options.Seed, log) { Settings = new MemorySettingsStore() };
        scene.Services.Set(new ApplicationFolders(dataFolder));
        var editor = EditorScene.Build(scene, content, EditorLaunch.LevelId(options.Args, log),
            new LevelFileStore(folder, content.Palettes), (s, c, root) => GameScene.Build(s, c, root));
        log.Info($"Level editor on {folder}.");

        if (options.Headless)
        {
            new HeadlessHost(scene).Step(options.Frames > 0 ? options.Frames : 60);
            return 0;
        }

        var windowOptions = WindowOptions.Parse(options.Args, log);
        if (!options.Args.Contains("--window"))
        {
            // The editor reads far better in a landscape window.
            windowOptions.Width = 1280;
            windowOptions.Height = 720;
        }

        // The editor asks its own question on Escape (about unsaved changes too); closing the window keeps a copy of them.
        using var host = new WindowHost(scene, windowOptions) { SceneTakesEscape = () => true, OnClosing = editor.AutosaveNow };
        editor.QuitRequested = host.RequestClose;
        return host.Run();
    }
}
