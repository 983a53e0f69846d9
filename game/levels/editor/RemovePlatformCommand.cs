namespace LevelEditor;

/// <summary>Removes a platform, with the objects on it, and closes the gap it leaves.</summary>
public sealed class RemovePlatformCommand : DocumentCommand
{
    public RemovePlatformCommand(EditorDocument document, int index)
        : base(document) => Index = index;

    public int Index { get; }

    /// <summary>How many objects stood on the platform and went with it.</summary>
    public int ObjectsRemoved { get; private set; }

    public override CommandType GetCommandType() => CommandType.REMOVE_PLATFORM;

    protected override void Apply() => ObjectsRemoved = Document.RemovePlatform(Index);
}
