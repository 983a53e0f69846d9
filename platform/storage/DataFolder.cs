namespace Relay.Platform.Storage;

/// <summary>
/// Finds the folder that holds the player's progress, caches and queues: the folder the player named (a host's
/// "--data-dir PATH"), else the one the application's environment variable names, else
/// $XDG_DATA_HOME/FOLDER, else ~/.local/share/FOLDER (<see cref="DataFolderNames"/>).
/// </summary>
public static class DataFolder
{
    /// <summary>The data folder's full path; nothing is created.</summary>
    public static string Resolve(string? given, DataFolderNames names, Func<string, string?>? getEnvironment = null, string? homeFolder = null)
    {
        var env = getEnvironment ?? Environment.GetEnvironmentVariable;
        var chosen = string.IsNullOrEmpty(given) ? env(names.EnvironmentVariable) : given;
        if (!string.IsNullOrEmpty(chosen))
        {
            return Path.GetFullPath(chosen);
        }

        // XDG only counts absolute paths; a relative XDG_DATA_HOME is to be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, names.FolderName));
        }

        var home = homeFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.CurrentDirectory;
        }

        return Path.GetFullPath(Path.Combine(home, ".local", "share", names.FolderName));
    }

    /// <summary>Resolves the data folder and creates it (owner-only on Unix) when missing.</summary>
    public static string Ensure(string? given, DataFolderNames names, Func<string, string?>? getEnvironment = null, string? homeFolder = null)
    {
        var path = Resolve(given, names, getEnvironment, homeFolder);
        Create(path);
        return path;
    }

    /// <summary>Creates <paramref name="path"/> and its parents when missing.</summary>
    public static void Create(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Why files cannot be created in <paramref name="folder"/> (read-only, full, not a folder); null when they can.</summary>
    public static string? WriteProblem(string folder)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(true);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
