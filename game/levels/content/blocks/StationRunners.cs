using Relay.Platform;

namespace QuorvelGames;

/// <summary>
/// Seats a station's waiting runner: a copy of the rival on a side lane, of the player's runner on the
/// middle lane, the only one the lane's start step keeps (the other is never copied). The runner is
/// seated when the lane is laid out and woken when the station comes to life, before the station's
/// other parts.
/// </summary>
public sealed class StationRunners : Component
{
    /// <summary>Beyond this world x the station stands in a rival's lane (as the lane component decides).</summary>
    private const float SideLaneX = 4f;

    /// <summary>Templates of the waiting runners, switched off, outside the station block.</summary>
    public SceneObject? rival;
    public SceneObject? player;

    /// <summary>Where the runner goes among the station's parts.</summary>
    public int seatIndex;

    [NotCopied]
    private SceneObject? _seated;
    [NotCopied]
    private bool _seatFilled;

    /// <summary>The lane's waiting runner, copied into its seat (switched off) on the first call.</summary>
    public SceneObject? Seat()
    {
        if (_seatFilled)
        {
            return _seated;
        }

        _seatFilled = true;
        var template = MathF.Abs(Transform.Position.X) > SideLaneX ? rival : player;
        if (template != null)
        {
            _seated = Scene.Instantiate(template, Transform);
            _seated.Transform.SetSiblingIndex(seatIndex);
        }

        return _seated;
    }

    protected override void OnCreate() => Seat()?.SetActive(true);
}
