using System.Text.Json;
using LevelEditor;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Loads the game's data assets shipped beside the program in "content": the object catalogue
/// (catalogue.json), the palettes (palettes.json) and one level record per file in "levels". Every file
/// is checked against what the game expects; the first problem stops the load with one message naming
/// the file and the field, so a broken file is caught at start-up and never in the middle of a race.
/// </summary>
public static class GameContentLoader
{
    public const string FolderName = "content";
    public const string CatalogueFileName = "catalogue.json";
    public const string PalettesFileName = "palettes.json";
    public const string LevelsFolderName = "levels";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The content folder beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// Loads <paramref name="folder"/>. On success the catalogue becomes the loaded catalogue
    /// (<see cref="SingletonDataAsset{T}.Instance"/>) and the warnings are logged; on failure nothing is
    /// loaded and <see cref="ContentLoadResult.Error"/> says why.
    /// </summary>
    public static ContentLoadResult Load(string folder, Log? log = null) => Load(folder, null, log);

    /// <summary>
    /// Loads <paramref name="folder"/> and then the player's own levels in <paramref name="userLevelsFolder"/>
    /// (when it exists): a user level replaces the shipped level with its ID, or is played after the shipped ones.
    /// A broken user file is left out with an error line; only the shipped content can stop the start-up.
    /// </summary>
    public static ContentLoadResult Load(string folder, string? userLevelsFolder, Log? log)
    {
        var warnings = new List<string>();
        try
        {
            var catalogue = CatalogueFile.Read(Open(folder, CatalogueFileName));
            var palettes = PaletteFile.Read(Open(folder, PalettesFileName));
            var levels = ReadLevels(folder, catalogue, palettes, warnings);
            var userLevels = 0;
            if (userLevelsFolder != null)
            {
                levels = UserLevels.Merge(levels, userLevelsFolder, catalogue, palettes, warnings, log, out userLevels);
            }

            catalogue.Load();
            if (log != null)
            {
                foreach (var w in warnings)
                {
                    log.Info("Content warning: " + w);
                }
            }

            return new ContentLoadResult(new GameContent { Levels = levels, Palettes = palettes, Catalogue = catalogue }, catalogue, null, warnings)
            {
                UserLevelCount = userLevels,
            };
        }
        catch (ContentError e)
        {
            return new ContentLoadResult(null, null, "Content error: " + e.Message, warnings);
        }
    }

    /// <summary>
    /// The content beside the program. A content error is logged and gives empty content (no track is
    /// built); a host should prefer <see cref="Load"/> and stop when it fails.
    /// </summary>
    public static GameContent LoadDefault(Log log)
    {
        var result = Load(DefaultFolder, log);
        if (result.Ok)
        {
            return result.Content!;
        }

        log.Error(result.Error!);
        return new GameContent();
    }

    private static Level[] ReadLevels(string folder, LevelDataManager catalogue, ColorPalette[] palettes, List<string> warnings)
    {
        var levelsFolder = Path.Combine(folder, LevelsFolderName);
        var shown = Shown(LevelsFolderName);
        if (!Directory.Exists(levelsFolder))
        {
            throw new ContentError(shown, "", "folder missing");
        }

        var files = Directory.GetFiles(levelsFolder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            throw new ContentError(shown, "", "no level files");
        }

        var levels = new Level[files.Length];
        var ids = new Dictionary<int, string>();
        for (var i = 0; i < files.Length; i++)
        {
            var name = Path.GetFileName(files[i]);
            var fields = Open(folder, Path.Combine(LevelsFolderName, name));
            var level = LevelFile.Read(fields, Path.GetFileNameWithoutExtension(name), catalogue, palettes, warnings);
            var problem = LevelPlayability.Problem(level, catalogue);
            if (problem != null)
            {
                throw new ContentError(fields.File, "", problem);
            }

            if (ids.TryGetValue(level.LevelID, out var other))
            {
                throw new ContentError(fields.File, "LevelID", $"{level.LevelID} is already the ID of {other}");
            }

            ids.Add(level.LevelID, fields.File);
            levels[i] = level;
        }

        return levels;
    }

    /// <summary>Parses one file into the reader of its top object; a missing or malformed file is a content error.</summary>
    private static JsonFields Open(string folder, string relative) => OpenFile(Path.Combine(folder, relative), Shown(relative));

    /// <summary>Parses the file at <paramref name="path"/>, named <paramref name="shown"/> in messages.</summary>
    internal static JsonFields OpenFile(string path, string shown)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > LevelLimits.MaxFileBytes)
            {
                throw new ContentError(shown, "", $"{length} bytes is more than the {LevelLimits.MaxFileBytes} a content file may have");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(shown, "", File.Exists(path) ? "cannot be read (" + e.Message + ")" : "file missing");
        }

        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes), JsonOptions);
            return new JsonFields(document.RootElement.Clone(), shown, "");
        }
        catch (JsonException e)
        {
            throw new ContentError(shown, "", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
    }

    /// <summary>Text editors may start a UTF-8 file with a byte-order mark; the JSON parser does not accept one.</summary>
    internal static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>The file as the player's message names it: relative to the content folder.</summary>
    private static string Shown(string relative) => FolderName + "/" + relative.Replace('\\', '/');
}
