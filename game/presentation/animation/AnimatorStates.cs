using Relay.Platform.Animation;

namespace QuorvelGames;

/// <summary>
/// The states every runner's animator knows, by name: "Idle", "Run", "Sit", "Jump", "Fly", "Roll", "Hit",
/// "Fail", "Dance", "Cry" and the landing squash, named by eight spaces. Builders give <see cref="Set"/> to
/// each runner's <see cref="Animator"/>.
/// </summary>
public static class AnimatorStates
{
    /// <summary>Name of the landing squash state.</summary>
    public const string Squash = "        ";

    public static readonly AnimatorStateSet Set = new(
        new("Idle", 2.4f, true, RigPoses.Idle),
        new("Run", 0.6f, true, RigPoses.Run),
        new("Sit", 3f, true, RigPoses.Sit),
        new("Jump", 0.7f, false, RigPoses.Jump),
        new("Fly", 1.2f, true, RigPoses.Fly),
        new("Roll", 0.6f, false, RigPoses.Roll),
        new("Hit", 0.5f, false, RigPoses.Hit),
        new("Fail", 0.8f, false, RigPoses.Fail),
        new("Dance", 1f, true, RigPoses.Dance),
        new("Cry", 1.4f, true, RigPoses.Cry),
        new(Squash, 0.4f, false, RigPoses.Squash));

    public static int Count => Set.Count;

    public static AnimatorState Get(int index) => Set.Get(index);

    /// <summary>Index of a state by exact name, or -1.</summary>
    public static int IndexOf(string? name) => Set.IndexOf(name);
}
