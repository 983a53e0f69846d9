/*
 * Builds a throwaway content folder that the editor's store and the game's loader can both read,
 * and deletes it on Dispose.
 */
using LevelEditor;
using QuorvelGames;

namespace Relay.Tests.Editor;

/// <summary>A content folder of its own under the temporary folder: the shipped catalogue and palettes, and level files.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params Level[] levels)
    {
        // A fresh GUID keeps tests that run side by side out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "relay-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, GameContentLoader.LevelsFolderName));
        var shipped = LevelFileStore.FindContentFolder(AppContext.BaseDirectory);
        foreach (var name in new[] { GameContentLoader.CatalogueFileName, GameContentLoader.PalettesFileName })
        {
            File.Copy(Path.Combine(shipped, name), Path.Combine(Folder, name));
        }

        Store = new LevelFileStore(Folder, Array.Empty<ColorPalette>());
        foreach (var level in levels)
        {
            // Written straight to disk, without going through the editor's save.
            File.WriteAllText(PathOf(level.LevelID), LevelJson.Write(level));
        }
    }

    public string Folder { get; }

    public LevelFileStore Store { get; }

    /// <summary>
    /// Pads to two digits, 7 to level_07.json, and has to match the names the store itself uses.
    /// </summary>
    public string PathOf(int levelId) => Path.Combine(Store.LevelsFolder, $"level_{levelId:00}.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
