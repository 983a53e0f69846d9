/*
 * Captures what the paste needs at construction, so that Apply only hands the kept values to the
 * document's InsertPlatformWith.
 */
namespace LevelEditor;

/// <summary>Inserts a copy of a platform with the objects that stood on it, in one step.</summary>
public sealed class PastePlatformCommand : DocumentCommand
{
    private readonly LevelCreatorObjectData[] _onIt;

    public PastePlatformCommand(EditorDocument document, int index, PlatformType type, LevelCreatorPlatformData copied, IReadOnlyList<LevelCreatorObjectData> onIt)
        : base(document)
    {
        Index = index;
        // Comes from the argument, not from copied.platformType; copied.zPosition is not kept
        // either.
        Type = type;
        GroundCount = copied.groundCount;
        Grade = copied.baloonHardness;
        // Copied entry by entry, so later edits to the caller's objects cannot change what Apply
        // inserts.
        _onIt = onIt.Select(LevelRecords.Copy).ToArray();
    }

    public int Index { get; }

    public PlatformType Type { get; }

    public int GroundCount { get; }

    public BaloonHardness Grade { get; }

    public int ObjectCount => _onIt.Length;

    public override CommandType GetCommandType() => CommandType.ADD_PLATFORM;

    protected override void Apply() => Document.InsertPlatformWith(Index, Type, GroundCount, Grade, _onIt);
}
