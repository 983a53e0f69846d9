using QuorvelGames;
using Relay.Platform;
using Relay.Tests.Storage;

namespace Relay.Tests.Publisher;

// The static facade. Other test classes may call it in parallel, so checks go through Record() or look for this
// test's own event ids rather than counting everything.
[Collection("Publisher")]
public sealed class TessalyTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    public TessalyTests() => Tessaly.Shutdown();

    public void Dispose() => Tessaly.Shutdown();

    [Fact]
    public void UnconfiguredFacadeRecordsEveryCallInMemory()
    {
        using var recorder = Tessaly.Record();
        var p = Params.New().Set("LevelID", 6).Set("Level_Hardness", "Hard");

        Tessaly.LevelStarted(3, p);
        p.Set("LevelID", 99);
        Tessaly.LevelCompleted(3, Params.New().Set("LevelID", 6).Set("position", 1));
        Tessaly.LevelFailed(4, Params.New().Set("LevelID", 7).Set("LevelID", 8));
        Tessaly.Event("restart_tapped", 4);
        Tessaly.Transaction("star", 3, 25, 125, "level_completed");

        Assert.Equal(["level_started", "level_completed", "level_failed", "restart_tapped", "transaction"], recorder.Names());
        var events = recorder.Events;
        Assert.Equal(AnalyticsKind.LevelStarted, events[0].Kind);
        Assert.Equal(3, events[0].Level);
        Assert.Equal(6, events[0].GetInt("LevelID"));
        Assert.Equal("Hard", events[0].GetText("Level_Hardness"));
        Assert.Null(events[0].GetText("LevelID"));
        Assert.Equal(8, Assert.Single(events[2].Parameters).Value.Number);
        Assert.Equal(AnalyticsKind.Event, events[3].Kind);
        Assert.Empty(events[3].Parameters);
        var money = events[4];
        Assert.Equal(("star", 25L, 125L, "level_completed"), (money.Currency, money.Amount, money.FinalAmount, money.Source));
        Assert.Equal(5, events.Select(e => e.Id).Distinct().Count());
        Assert.All(events, e => Assert.Equal(Tessaly.SessionId, e.SessionId));
        Assert.All(events, e => Assert.Equal(DateTimeKind.Utc, e.TimeUtc.Kind));

        Assert.False(Tessaly.IsConfigured);
        Assert.True(Tessaly.Flush());
        var session = Tessaly.Recorded;
        Assert.All(events, e => Assert.Contains(e, session));
    }

    [Fact]
    public void RecorderSeesOnlyTheCallsOfItsOwnFlow()
    {
        using var outer = Tessaly.Record();
        Tessaly.Event("a", 1);
        using (var inner = Tessaly.Record())
        {
            Tessaly.Event("b", 1);
            RunElsewhere(() => Tessaly.Event("other_test", 1));
            Assert.Equal(["b"], inner.Names());
        }

        Tessaly.Event("c", 1);
        Assert.Equal(["a", "b", "c"], outer.Names());
        Assert.Contains(Tessaly.Recorded, e => e.Name == "other_test");
    }

    [Fact]
    public void ConfiguredFacadeQueuesDurablyAndShutdownStopsIt()
    {
        using var temp = new TempFolder();
        var log = new Log();
        using var recorder = Tessaly.Record();
        Tessaly.Configure(new TessalyOptions { DataFolder = temp.Path, Log = log });
        Assert.True(Tessaly.IsConfigured);

        Tessaly.LevelStarted(1, Params.New().Set("LevelID", 1));
        Tessaly.Event("int_ad_impression", 1);
        Assert.True(Tessaly.Flush(Wait));
        Tessaly.Shutdown();

        Assert.False(Tessaly.IsConfigured);
        var queued = File.ReadAllText(temp.File(TessalyOptions.QueueFileName));
        Assert.All(recorder.Events, e => Assert.Contains(e.Id, queued, StringComparison.Ordinal));
        Assert.Empty(log.Snapshot());
    }

    [Fact]
    public void ThrowingSinkNeverReachesTheGame()
    {
        var sink = new ThrowingSink();
        Tessaly.AddSink(sink);
        try
        {
            using var recorder = Tessaly.Record();
            Tessaly.Event("still_recorded", 1);
            Assert.Equal(["still_recorded"], recorder.Names());
        }
        finally
        {
            Tessaly.RemoveSink(sink);
        }
    }

    // Another test's call: a thread that does not inherit this test's execution context.
    private static void RunElsewhere(Action action)
    {
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => action());
            thread.Start();
        }

        Assert.True(thread.Join(Wait));
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void OnEvent(AnalyticsEvent e) => throw new InvalidOperationException("broken sink");
    }
}
