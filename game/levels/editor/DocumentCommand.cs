namespace LevelEditor;

/// <summary>
/// An edit of the document that undoes by putting back the record as it was before. The first run makes the
/// change and keeps both states; a redo puts the after-state back, so it gives exactly what the first run gave.
/// </summary>
public abstract class DocumentCommand : Command
{
    private Level? _before;
    private Level? _after;

    protected DocumentCommand(EditorDocument document) => Document = document;

    public EditorDocument Document { get; }

    /// <summary>False when the edit turned out to change nothing (it then stays out of the history).</summary>
    public bool ChangedSomething { get; private set; }

    public void Execute()
    {
        if (_after != null)
        {
            Document.Restore(_after);
            return;
        }

        _before = Document.Capture();
        var version = Document.Version;
        Apply();
        ChangedSomething = Document.Version != version;
        _after = Document.Capture();
    }

    public void Undo()
    {
        if (_before != null)
        {
            Document.Restore(_before);
        }
    }

    public abstract CommandType GetCommandType();

    /// <summary>Makes the change on <see cref="Document"/>.</summary>
    protected abstract void Apply();

    /// <summary>Runs the edit again from the state before it, keeping its place in the history (a slider drag).</summary>
    protected void Reapply()
    {
        if (_before == null)
        {
            Execute();
            return;
        }

        Document.Restore(_before);
        Apply();
        _after = Document.Capture();
        ChangedSomething = true;
    }
}
