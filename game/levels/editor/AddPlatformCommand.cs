namespace LevelEditor;

/// <summary>Adds a platform of a kind, length and balloon grade at a place in the platform list.</summary>
public sealed class AddPlatformCommand : DocumentCommand
{
    public AddPlatformCommand(EditorDocument document, int index, PlatformType type, int groundCount, BaloonHardness grade)
        : base(document)
    {
        Index = index;
        Type = type;
        GroundCount = groundCount;
        Grade = grade;
    }

    public int Index { get; }

    public PlatformType Type { get; }

    public int GroundCount { get; }

    public BaloonHardness Grade { get; }

    public override CommandType GetCommandType() => CommandType.ADD_PLATFORM;

    protected override void Apply() => Document.InsertPlatform(Index, Type, GroundCount, Grade);
}
