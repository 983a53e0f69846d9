namespace LevelEditor;

/// <summary>Moves a platform to another place in the order, with the objects standing on it.</summary>
public sealed class MovePlatformCommand : DocumentCommand
{
    public MovePlatformCommand(EditorDocument document, int from, int to)
        : base(document)
    {
        From = from;
        To = to;
    }

    public int From { get; }

    public int To { get; }

    public override CommandType GetCommandType() => CommandType.MOVE_PLATFORM;

    protected override void Apply() => Document.MovePlatform(From, To);
}
