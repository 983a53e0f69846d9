using System.Globalization;
using Relay.Platform;
using Relay.Platform.Storage;

// Lets the crash test run the settings store in a separate process it can kill: the runtime calls this
// before the test assembly's (empty) entry point when the process is started with DOTNET_STARTUP_HOOKS.
// Without RELAY_CRASH_CHILD set it does nothing.
internal static class StartupHook
{
    public const string FolderVariable = "RELAY_CRASH_CHILD";

    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        var store = FileSettingsStore.OpenInFolder(folder, new Log());
        var start = store.GetInt("COIN");
        var stop = DateTime.UtcNow.AddSeconds(20);

        // Bounded, so a child whose parent died stops by itself.
        for (var i = start + 1; i < start + 100_000 && DateTime.UtcNow < stop; i++)
        {
            store.SetInt("COIN", i);
            store.SetInt("Level", i);
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Environment.Exit(0);
    }
}
