namespace LevelEditor;

/// <summary>Gives a platform another length or balloon grade; later platforms and objects move with its end.</summary>
public sealed class ChangePlatformCommand : DocumentCommand
{
    public ChangePlatformCommand(EditorDocument document, int index, int groundCount, BaloonHardness grade)
        : base(document)
    {
        Index = index;
        GroundCount = groundCount;
        Grade = grade;
    }

    public int Index { get; }

    public int GroundCount { get; private set; }

    public BaloonHardness Grade { get; private set; }

    public override CommandType GetCommandType() => CommandType.CHANGE_PLATFORM;

    /// <summary>Aims this change at new values instead of adding another step (one drag of the length slider is one step).</summary>
    public void Retarget(int groundCount, BaloonHardness grade)
    {
        GroundCount = groundCount;
        Grade = grade;
        Reapply();
    }

    protected override void Apply() => Document.ChangePlatform(Index, GroundCount, Grade);
}
