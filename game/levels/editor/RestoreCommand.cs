namespace LevelEditor;

/// <summary>Puts a whole kept record in place of the open one (unsaved changes brought back).</summary>
public sealed class RestoreCommand : DocumentCommand
{
    private readonly Level _kept;

    public RestoreCommand(EditorDocument document, Level kept)
        : base(document) => _kept = LevelRecords.Copy(kept);

    public override CommandType GetCommandType() => CommandType.RESTORE_LEVEL;

    protected override void Apply()
    {
        // The open record keeps its ID and file; the kept copy brings its platforms and objects.
        var id = Document.Record.LevelID;
        Document.Restore(_kept);
        Document.Record.LevelID = id;
    }
}
