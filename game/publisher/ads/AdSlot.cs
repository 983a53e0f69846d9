using Relay.Platform.Mediation;
using Relay.Platform.Random;

namespace QuorvelGames;

/// <summary>Where one format's next advertisement stands.</summary>
internal enum SlotState
{
    /// <summary>Nothing asked for (not started, or no ad units).</summary>
    Idle,
    Loading,
    Ready,

    /// <summary>The loaded advertisement is on screen or being shown.</summary>
    Showing,

    /// <summary>Every ad unit came back empty; waiting out the back-off before trying the chain again.</summary>
    WaitingRetry,
}

/// <summary>
/// Loads one format's advertisement through a chain of ad units: the game's own first, then the back-ups;
/// when all come back empty, the chain is tried again after a growing back-off.
/// </summary>
internal sealed class AdSlot
{
    private readonly List<string> _units = new();

    public AdSlot(AdFormat format) => Format = format;

    public AdFormat Format { get; }

    public SlotState State { get; private set; }

    /// <summary>The ad unit that filled, while <see cref="State"/> is Ready or Showing.</summary>
    public string FilledUnit { get; private set; } = "";

    /// <summary>Which house creative filled (picked at each fill).</summary>
    public int Creative { get; private set; }

    /// <summary>Rounds of the whole chain that came back empty since the last fill.</summary>
    public int FailedRounds { get; private set; }

    /// <summary>Load requests made since the units were set (every ad unit tried counts).</summary>
    public int Requests { get; private set; }

    private int UnitIndex { get; set; }

    private double Due { get; set; }

    public IReadOnlyList<string> Units => _units;

    public void SetUnits(IReadOnlyList<string> primary, IReadOnlyList<string> backups)
    {
        _units.Clear();
        Add(primary);
        Add(backups);
        Reset();
    }

    public void Reset()
    {
        State = SlotState.Idle;
        FilledUnit = "";
        FailedRounds = 0;
        Requests = 0;
        UnitIndex = 0;
    }

    /// <summary>Asks the first ad unit of the chain; nothing when there are none.</summary>
    public void Load(double now, MediationSettings settings)
    {
        if (_units.Count == 0)
        {
            State = SlotState.Idle;
            return;
        }

        UnitIndex = 0;
        Ask(now, settings);
    }

    public void MarkShowing() => State = SlotState.Showing;

    /// <summary>Advances loading; true in the update in which an advertisement filled.</summary>
    public bool Update(double now, MediationSettings settings, RandomSource random, int creatives)
    {
        switch (State)
        {
            case SlotState.Loading when now >= Due:
                if (Draw(random, settings.FillRate))
                {
                    State = SlotState.Ready;
                    FilledUnit = _units[UnitIndex];
                    Creative = creatives > 1 ? random.Range(0, creatives) : 0;
                    FailedRounds = 0;
                    return true;
                }

                UnitIndex++;
                if (UnitIndex < _units.Count)
                {
                    Ask(now, settings);
                }
                else
                {
                    FailedRounds++;
                    UnitIndex = 0;
                    State = SlotState.WaitingRetry;
                    Due = now + settings.RetryDelay(FailedRounds);
                }

                return false;
            case SlotState.WaitingRetry when now >= Due:
                Ask(now, settings);
                return false;
            default:
                return false;
        }
    }

    /// <summary>True with probability <paramref name="rate"/>; a rate of 1 always, 0 never.</summary>
    public static bool Draw(RandomSource random, float rate) => rate >= 1f || (rate > 0f && random.Value < rate);

    private void Ask(double now, MediationSettings settings)
    {
        State = SlotState.Loading;
        Requests++;
        Due = now + settings.LoadDelaySeconds;
    }

    private void Add(IReadOnlyList<string> units)
    {
        for (var i = 0; i < units.Count; i++)
        {
            if (!_units.Contains(units[i]))
            {
                _units.Add(units[i]);
            }
        }
    }
}
