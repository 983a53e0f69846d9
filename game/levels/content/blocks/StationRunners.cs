using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Seats a station's waiting runner: a copy of the rival on a side lane, of the player's runner on the
/// middle lane, the only one the lane's start step keeps (the other is never copied). The runner is
/// seated when the lane is laid out and woken when the station comes to life, before the station's
/// other parts. A pooled station is seated afresh each time a level borrows it, from the pool of waiting
/// runners when it has one.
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

    /// <summary>Where the runners come from and go back to; without it they are copied and go with the level.</summary>
    [NotCopied]
    public WaitingRunners? runners;

    [NotCopied]
    private SceneObject? _seated;

    [NotCopied]
    private SceneObject? _seatedTemplate;
    [NotCopied]
    private bool _seatFilled;
    [NotCopied]
    private bool _woken;

    /// <summary>The lane's waiting runner, copied into its seat (switched off) on the first call.</summary>
    public SceneObject? Seat()
    {
        if (_seatFilled)
        {
            return _seated;
        }

        _seatFilled = true;
        var template = MathF.Abs(Transform.Position.X) > SideLaneX ? rival : player;
        _seatedTemplate = template;
        if (template != null && runners != null)
        {
            _seated = runners.Take(template, Transform, seatIndex);
        }
        else if (template != null)
        {
            _seated = Scene.Instantiate(template, Transform);
            _seated.Transform.SetSiblingIndex(seatIndex);
        }

        return _seated;
    }

    /// <summary>Gives the runner back to its pool, or hands it over to <paramref name="keeper"/> (it goes with the level), and empties the seat.</summary>
    public void Unseat(Transform keeper)
    {
        if (_seated != null && !_seated.IsDestroyed)
        {
            if (runners != null && _seatedTemplate != null)
            {
                runners.Give(_seated, _seatedTemplate);
            }
            else
            {
                _seated.Transform.SetParent(keeper);
            }
        }

        _seated = null;
        _seatedTemplate = null;
        _seatFilled = false;
        _woken = false;
    }

    protected override void OnEnable()
    {
        // Once per seating: switched off and on again within a level, the station leaves its runner as it is.
        if (!_woken)
        {
            _woken = true;
            Seat()?.SetActive(true);
        }
    }
}
