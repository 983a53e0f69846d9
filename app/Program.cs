using QuorvelGames;
using Relay.App;
using Relay.Platform;
using Relay.Platform.Storage;

var options = AppOptions.Parse(args);
var log = new Log();
log.AddSink(new ConsoleLogSink());

var dataFolder = DataFolder.Ensure(args);
using var fileLog = new FileLogSink(Path.Combine(dataFolder, "game.log"));
log.AddSink(fileLog);

// The publisher's start-up comes first: the game scene opens only once the configuration is in.
RemoteConfigLoader.FromArgs(args, dataFolder, log).Load();
Tessaly.Configure(TessalyOptions.FromArgs(args, dataFolder, log));

var scene = new Scene(options.Seed, log)
{
    Settings = FileSettingsStore.OpenInFolder(dataFolder, log),
};
scene.Services.Set(new ApplicationFolders(dataFolder));
var refs = GameScene.Build(scene, GameContentLoader.LoadDefault(log));

var status = 0;
try
{
    if (options.Headless)
    {
        HeadlessRun.Run(scene, refs, options, log);
    }
    else
    {
        status = WindowRun.Run(scene, options, log);
    }
}
finally
{
    scene.Settings.Save();
    Tessaly.Shutdown();
}

return status;
