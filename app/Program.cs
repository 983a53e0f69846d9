using LevelEditor;
using QuorvelGames;
using Relay.App;
using Relay.Platform;
using Relay.Platform.Storage;

var options = AppOptions.Parse(args);
var log = new Log();
log.AddSink(new ConsoleLogSink());

using var storage = DataFolderStartup.Open(args, log, takeLock: options.ReplayPath == null);
if (storage == null)
{
    return 2;
}

var dataFolder = storage.Folder;

var setup = new RunSetup();
if (options.ReplayPath != null)
{
    try
    {
        setup.Replay = InputRecording.Load(options.ReplayPath);
    }
    catch (InvalidDataException e)
    {
        log.Error(e.Message);
        return 2;
    }
}

// The publisher's start-up comes first: the game scene opens only once the configuration is in.
if (setup.Replay != null)
{
    RemoteConfig.GetInstance().SetValues(setup.Replay.Tunables);
}
else
{
    RemoteConfigLoader.FromArgs(args, dataFolder, log).Load();
    Tessaly.Configure(TessalyOptions.FromArgs(args, storage.StoreFolder, log));
}

if (EditorLaunch.Requested(args))
{
    return EditorRun.Run(options, dataFolder, log);
}

var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, log);
if (!loaded.Ok)
{
    // A broken data file stops the start-up with one clear line, never a crash mid-race.
    log.Error(loaded.Error!);
    Tessaly.Shutdown();
    return 2;
}

var content = loaded.Content!;
var seed = setup.Replay?.Seed ?? options.Seed;

// A recording or replay keeps its progress in memory, so it always starts from a fresh install.
var isolated = options.RecordPath != null || setup.Replay != null;
var scene = new Scene(seed, log)
{
    Settings = isolated ? new MemorySettingsStore()
        : storage.Writable ? FileSettingsStore.OpenInFolder(dataFolder, log)
        : FileSettingsStore.OpenReadOnly(dataFolder, log),
};
scene.Services.Set(new ApplicationFolders(dataFolder));
if (options.RecordPath != null)
{
    setup.Recording = new InputRecording { Seed = seed, Tunables = RemoteConfig.GetInstance().Snapshot() };
}

var refs = GameScene.Build(scene, content);
setup.Digest = refs.GameManager.Object.AddComponent<RunDigest>();

var status = 0;
try
{
    if (options.Headless || setup.Replay != null)
    {
        status = HeadlessRun.Run(scene, refs, options, setup, log);
    }
    else
    {
        status = WindowRun.Run(scene, refs, options, setup, log);
    }

    if (setup.Recording != null)
    {
        foreach (var (k, v) in RunSetup.Facts(refs, setup.Digest))
        {
            setup.Recording.Notes[k] = v;
        }

        setup.Recording.Save(options.RecordPath!);
        log.Info($"Recorded {setup.Recording.FrameCount} frames to {options.RecordPath}.");
    }
}
finally
{
    scene.Settings.Save();
    Tessaly.Shutdown();
    if (!isolated)
    {
        storage.ReportAtExit(scene.Settings, log);
    }
}

return status;
