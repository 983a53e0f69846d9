using System.Globalization;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform.Storage;

namespace LevelEditor;

/// <summary>
/// Copies of open levels kept in the data folder while they have unsaved changes, one file per level ID. A
/// copy is written whatever state the level is in (an unfinished level is still work), atomically, so a
/// crash leaves the last copy or the one before.
/// </summary>
public sealed class EditorAutosave
{
    public const string FolderName = "editor-autosave";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly IReadOnlyList<ColorPalette> _palettes;

    public EditorAutosave(string dataFolder, IReadOnlyList<ColorPalette> palettes)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _palettes = palettes;
    }

    public string Folder { get; }

    public string PathFor(int levelId) =>
        Path.Combine(Folder, "level_" + levelId.ToString("00", CultureInfo.InvariantCulture) + ".json");

    public bool Exists(int levelId) => File.Exists(PathFor(levelId));

    /// <summary>Writes the copy of <paramref name="record"/>; the reason when it could not, else null.</summary>
    public string? Write(Level record)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllText(PathFor(record.LevelID), LevelJson.Write(record), keepBackup: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The kept copy of a level, or null (with the reason when there is a copy that cannot be read).</summary>
    public Level? Read(int levelId, out string? problem)
    {
        problem = null;
        var path = PathFor(levelId);
        var catalogue = LevelDataManager.Instance;
        if (!File.Exists(path) || catalogue == null)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
            var fields = new JsonFields(document.RootElement.Clone(), FolderName + "/" + Path.GetFileName(path), "");
            var level = LevelFile.Read(fields, "", catalogue, _palettes, new List<string>());
            return level.LevelID == levelId ? level : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ContentError)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>When the copy was written (local time), or null when there is none.</summary>
    public DateTime? WrittenAt(int levelId)
    {
        var path = PathFor(levelId);
        return File.Exists(path) ? File.GetLastWriteTime(path) : null;
    }

    /// <summary>Moves an unreadable copy out of the way, kept for a look by hand. Its new name, or null.</summary>
    public string? SetAside(int levelId) => File.Exists(PathFor(levelId)) ? AtomicFile.SetAside(PathFor(levelId), "unreadable") : null;

    public void Delete(int levelId)
    {
        try
        {
            File.Delete(PathFor(levelId));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy left behind is offered again next time; nothing is lost.
        }
    }
}
