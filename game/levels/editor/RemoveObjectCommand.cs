namespace LevelEditor;

/// <summary>Removes one or more placed objects in one step.</summary>
public sealed class RemoveObjectCommand : DocumentCommand
{
    private readonly int[] _indices;

    public RemoveObjectCommand(EditorDocument document, int index)
        : this(document, new[] { index })
    {
    }

    public RemoveObjectCommand(EditorDocument document, IReadOnlyList<int> indices)
        : base(document) => _indices = indices.ToArray();

    /// <summary>The first of the removed objects.</summary>
    public int Index => _indices.Length > 0 ? _indices[0] : -1;

    public int Count => _indices.Length;

    public override CommandType GetCommandType() => CommandType.REMOVE_OBJECT;

    protected override void Apply() => Document.RemoveObjects(_indices);
}
