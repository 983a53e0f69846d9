namespace LevelEditor;

/// <summary>Removes a placed object.</summary>
public sealed class RemoveObjectCommand : DocumentCommand
{
    public RemoveObjectCommand(EditorDocument document, int index)
        : base(document) => Index = index;

    public int Index { get; }

    public override CommandType GetCommandType() => CommandType.REMOVE_OBJECT;

    protected override void Apply() => Document.RemoveObject(Index);
}
