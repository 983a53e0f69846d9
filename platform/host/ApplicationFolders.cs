using Relay.Platform.Core;

namespace Relay.Platform.Host;

/// <summary>
/// Where the running application keeps its files, put into <see cref="Scene.Services"/> by the host so game
/// code (the screenshot key, for one) writes under the same data folder as the settings.
/// </summary>
public sealed class ApplicationFolders
{
    public ApplicationFolders(string dataPath) => DataPath = dataPath;

    /// <summary>The data folder, without a trailing separator.</summary>
    public string DataPath { get; }

    /// <summary>
    /// The host's folders when it gave them, else the default data folder of <paramref name="names"/> (the
    /// environment's, else the platform's).
    /// </summary>
    public static ApplicationFolders For(Scene scene, Storage.DataFolderNames names)
    {
        var given = scene.Services.Get<ApplicationFolders>();
        if (given != null)
        {
            return given;
        }

        // Only the host reads the command line; a scene it did not set up gets the default folder.
        var resolved = new ApplicationFolders(Storage.DataFolder.Resolve(null, names));
        scene.Services.Set(resolved);
        return resolved;
    }
}
