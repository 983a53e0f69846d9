namespace LevelEditor;

/// <summary>Places a catalogue object at a point of the track.</summary>
public sealed class AddObjectCommand : DocumentCommand
{
    public AddObjectCommand(EditorDocument document, int templateId, float x, float z)
        : base(document)
    {
        TemplateId = templateId;
        X = x;
        Z = z;
    }

    public int TemplateId { get; }

    public float X { get; }

    public float Z { get; }

    /// <summary>Index of the placed object in the record's list.</summary>
    public int Index { get; private set; } = -1;

    public override CommandType GetCommandType() => CommandType.ADD_OBJECT;

    protected override void Apply() => Index = Document.AddObject(TemplateId, X, Z);
}
