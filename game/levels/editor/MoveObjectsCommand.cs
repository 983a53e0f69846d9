namespace LevelEditor;

/// <summary>Moves one or more placed objects by the same offset (a drag, or a nudge with the arrow keys).</summary>
public sealed class MoveObjectsCommand : DocumentCommand
{
    private readonly int[] _indices;

    public MoveObjectsCommand(EditorDocument document, IReadOnlyList<int> indices, float dx, float dz)
        : base(document)
    {
        _indices = indices.ToArray();
        Dx = dx;
        Dz = dz;
    }

    public IReadOnlyList<int> Indices => _indices;

    public float Dx { get; private set; }

    public float Dz { get; private set; }

    public override CommandType GetCommandType() => CommandType.MOVE_OBJECT;

    /// <summary>Aims this move at a new offset from where the objects started (one drag is one step).</summary>
    public void Retarget(float dx, float dz)
    {
        Dx = dx;
        Dz = dz;
        Reapply();
    }

    protected override void Apply() => Document.MoveObjects(_indices, Dx, Dz);
}
