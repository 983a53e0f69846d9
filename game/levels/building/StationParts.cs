using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace LevelEditor;

/// <summary>
/// The parts of a lane a race build looks up by name: its station's runners, balloons and grade markers, each
/// the first match depth first, as <see cref="LevelEditorUtils.Search"/> finds it, and the first soft-body
/// solver. Found in one walk of the lane rather than one walk a part: a long level lays out hundreds of lanes.
/// </summary>
internal struct StationParts
{
    public const string Easy = "Easy";
    public const string Medium = "Medium";
    public const string Hard = "Hard";
    public const string JumpingFake = "JumpingBaloonFake";

    public SceneObject? AI;
    public SceneObject? FakeBalloon;
    public SceneObject? Player;
    public SceneObject? EasyMarker;
    public SceneObject? MediumMarker;
    public SceneObject? HardMarker;
    public SceneObject? Jumping;
    public SoftBodySolver? Solver;

    private const int Parts = 8;
    private int _found;

    /// <summary>
    /// Walks <paramref name="lane"/> (itself first) until every part is found or the walk is done; the runners
    /// and the fake balloon are looked for by the names given, and not at all when those are null.
    /// </summary>
    public static StationParts Find(SceneObject lane, string? ai, string? fakeBalloon, string? player)
    {
        var parts = default(StationParts);
        parts._found = (ai == null ? 1 : 0) + (fakeBalloon == null ? 1 : 0) + (player == null ? 1 : 0);
        parts.Visit(lane, ai, fakeBalloon, player);
        return parts;
    }

    private void Visit(SceneObject obj, string? ai, string? fakeBalloon, string? player)
    {
        var name = obj.Name;
        Match(ref AI, name, ai, obj);
        Match(ref FakeBalloon, name, fakeBalloon, obj);
        Match(ref Player, name, player, obj);
        Match(ref EasyMarker, name, Easy, obj);
        Match(ref MediumMarker, name, Medium, obj);
        Match(ref HardMarker, name, Hard, obj);
        Match(ref Jumping, name, JumpingFake, obj);
        if (Solver == null)
        {
            Solver = obj.GetComponent<SoftBodySolver>();
            _found += Solver != null ? 1 : 0;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount && _found < Parts; i++)
        {
            Visit(t.GetChild(i).Object, ai, fakeBalloon, player);
        }
    }

    private void Match(ref SceneObject? part, string name, string? wanted, SceneObject obj)
    {
        if (wanted != null && part == null && name.Contains(wanted, StringComparison.Ordinal))
        {
            part = obj;
            _found++;
        }
    }
}
