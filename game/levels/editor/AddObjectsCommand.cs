namespace LevelEditor;

/// <summary>Places several objects in one step (a paste or a duplicate).</summary>
public sealed class AddObjectsCommand : DocumentCommand
{
    private readonly LevelCreatorObjectData[] _objects;

    public AddObjectsCommand(EditorDocument document, IReadOnlyList<LevelCreatorObjectData> objects)
        : base(document) => _objects = objects.Select(LevelRecords.Copy).ToArray();

    /// <summary>Index of the first placed object; the others follow it.</summary>
    public int FirstIndex { get; private set; } = -1;

    public int Count => _objects.Length;

    public override CommandType GetCommandType() => CommandType.ADD_OBJECT;

    protected override void Apply() => FirstIndex = Document.AddObjects(_objects);
}
