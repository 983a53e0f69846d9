using System.Globalization;
using System.Text;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform.Storage;

namespace LevelEditor;

/// <summary>
/// The level files of a content folder (the folder the game's content loader reads). Records are checked by
/// the loader's own level reader before they are written, so a saved file is always one the game will load;
/// files are written atomically, so a crash leaves the old file or the new one.
/// </summary>
public sealed class LevelFileStore
{
    private const string Prefix = "level_";
    private const string Extension = ".json";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly IReadOnlyList<ColorPalette> _palettes;
    private readonly string _shownFolder;

    /// <param name="contentFolder">The folder holding the "levels" folder: the content folder, or the player's data folder.</param>
    /// <param name="palettes">The palettes a record may name (the loaded content's).</param>
    /// <param name="shownFolder">The folder as messages name it; "content" by default.</param>
    public LevelFileStore(string contentFolder, IReadOnlyList<ColorPalette> palettes, string? shownFolder = null)
    {
        ContentFolder = contentFolder;
        _palettes = palettes;
        _shownFolder = shownFolder ?? GameContentLoader.FolderName;
    }

    public string ContentFolder { get; }

    public string LevelsFolder => Path.Combine(ContentFolder, GameContentLoader.LevelsFolderName);

    /// <summary>
    /// The content folder of the source tree when the program runs from a build inside it (so saved levels are
    /// the ones that get shipped, not a build's copy), else the content folder beside the program.
    /// </summary>
    public static string FindContentFolder(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, GameContentLoader.FolderName);
            if (File.Exists(Path.Combine(dir.FullName, "BalloonRelay.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(startFolder, GameContentLoader.FolderName);
    }

    /// <summary>The record's file: the one it was loaded from, else "level_NN.json".</summary>
    public string FileNameFor(Level record) =>
        (record.AssetName.Length > 0 ? record.AssetName : Prefix + record.LevelID.ToString("00", CultureInfo.InvariantCulture)) + Extension;

    /// <summary>Why the game's loader would refuse the record in its file, or null when it would take it.</summary>
    public string? Check(Level record) => Check(record, new List<string>());

    /// <summary>Writes the record to its file unless the loader would refuse it. The reason when nothing was written, else null.</summary>
    public string? Save(Level record, List<string> warnings)
    {
        var problem = Check(record, warnings);
        if (problem != null)
        {
            return problem;
        }

        var name = FileNameFor(record);
        try
        {
            Directory.CreateDirectory(LevelsFolder);

            // No backup copy: the folder is read as a whole, and the source tree keeps the history.
            AtomicFile.WriteAllText(Path.Combine(LevelsFolder, name), LevelJson.Write(record), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Shown(name) + " could not be written (" + e.Message + ").";
        }

        record.AssetName = Path.GetFileNameWithoutExtension(name);
        return null;
    }

    /// <summary>
    /// The record with <paramref name="levelId"/> as the loader reads it from its file, or null with the reason; no
    /// file is no problem (the folder of the player's own levels holds only the levels they changed).
    /// </summary>
    public Level? Load(int levelId, out string? problem)
    {
        problem = null;
        var file = FindFile(levelId);
        if (file == null)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Shown(Path.GetFileName(file)) + " cannot be read (" + e.Message + ").";
            return null;
        }

        return Read(bytes, Path.GetFileName(file), new List<string>(), out problem);
    }

    /// <summary>The level IDs the folder's files hold, in ascending order (unreadable files are left out).</summary>
    public List<int> ListIds()
    {
        var ids = new List<int>();
        foreach (var file in Files())
        {
            var id = PeekId(file);
            if (id.HasValue && !ids.Contains(id.Value))
            {
                ids.Add(id.Value);
            }
        }

        ids.Sort();
        return ids;
    }

    private string? Check(Level record, List<string> warnings)
    {
        var name = FileNameFor(record);
        var text = LevelJson.Write(record);
        if (Read(Encoding.UTF8.GetBytes(text), name, warnings, out var problem) == null)
        {
            return problem;
        }

        foreach (var file in Files())
        {
            if (!string.Equals(Path.GetFileName(file), name, StringComparison.Ordinal) && PeekId(file) == record.LevelID)
            {
                return string.Format(CultureInfo.InvariantCulture, "{0}: LevelID: {1} is already the ID of {2}.",
                    Shown(name), record.LevelID, Shown(Path.GetFileName(file)));
            }
        }

        return null;
    }

    // The loader's own reader, so the editor accepts exactly what the game accepts.
    private Level? Read(byte[] bytes, string fileName, List<string> warnings, out string? problem)
    {
        problem = null;
        var catalogue = LevelDataManager.Instance;
        if (catalogue == null)
        {
            problem = "no object catalogue is loaded to check the level against.";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(GameContentLoader.WithoutByteOrderMark(bytes), JsonOptions);
            var fields = new JsonFields(document.RootElement.Clone(), Shown(fileName), "");
            return LevelFile.Read(fields, Path.GetFileNameWithoutExtension(fileName), catalogue, _palettes, warnings);
        }
        catch (ContentError e)
        {
            problem = e.Message;
        }
        catch (JsonException e)
        {
            problem = Shown(fileName) + ": not valid JSON (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ").";
        }

        return null;
    }

    // The file holding the ID; else the file named for it, even if it cannot be read, so the reason is told.
    private string? FindFile(int levelId)
    {
        foreach (var file in Files())
        {
            if (PeekId(file) == levelId)
            {
                return file;
            }
        }

        var named = Path.Combine(LevelsFolder, FileNameFor(new Level { LevelID = levelId }));
        return File.Exists(named) ? named : null;
    }

    private string[] Files()
    {
        if (!Directory.Exists(LevelsFolder))
        {
            return Array.Empty<string>();
        }

        try
        {
            var files = Directory.GetFiles(LevelsFolder, "*" + Extension);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    private static int? PeekId(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(GameContentLoader.WithoutByteOrderMark(File.ReadAllBytes(file)), JsonOptions);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("LevelID", out var id)
                && id.TryGetInt32(out var value) ? value : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private string Shown(string fileName) =>
        _shownFolder + "/" + GameContentLoader.LevelsFolderName + "/" + fileName;
}
