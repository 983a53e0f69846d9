/*
 * Exercises the static Tessaly facade through flow-bound recorders, the session list, sinks and
 * the durable queue, and feeds an AnalyticsRecorder directly to check its ring. The facade's state
 * outlives a test, so construction and disposal both shut it down. Facade tests open a recorder,
 * make calls and compare what it saw. Those that configure the facade flush before they read the
 * queue file or the queued count, because queuing finishes apart from the call.
 */
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Core;
using Relay.Tests.Storage;

namespace Relay.Tests.Publisher;

// The static facade. Other test classes may call it in parallel, so checks go through Record() or look for this
// test's own event ids rather than counting everything.
[Collection("Publisher")]
public sealed class TessalyTests : IDisposable
{
    /// <summary>
    /// Upper bound for flushing and for joining the helper thread, so a hang becomes a failed
    /// assertion.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. Shutdown
    /// therefore has to accept a facade that is not configured, and a second call after a test has
    /// already shut it down.
    /// </summary>
    public TessalyTests() => Tessaly.Shutdown();

    public void Dispose() => Tessaly.Shutdown();

    [Fact]
    public void UnconfiguredFacadeRecordsEveryCallInMemory()
    {
        using var recorder = Tessaly.Record();
        // The same Params object is changed after the first call below, which shows that an event
        // takes its values at call time: LevelID stays 6, not 99.
        var p = Params.New().Set("LevelID", 6).Set("Level_Hardness", "Hard");

        Tessaly.LevelStarted(3, p);
        p.Set("LevelID", 99);
        Tessaly.LevelCompleted(3, Params.New().Set("LevelID", 6).Set("position", 1));
        // Setting a key twice replaces the value instead of adding a second entry, so the event
        // ends with one parameter, 8.
        Tessaly.LevelFailed(4, Params.New().Set("LevelID", 7).Set("LevelID", 8));
        Tessaly.Event("restart_tapped", 4);
        Tessaly.Transaction("star", 3, 25, 125, "level_completed");

        Assert.Equal(["level_started", "level_completed", "level_failed", "restart_tapped", "transaction"], recorder.Names());
        var events = recorder.Events;
        Assert.Equal(AnalyticsKind.LevelStarted, events[0].Kind);
        Assert.Equal(3, events[0].Level);
        Assert.Equal(6, events[0].GetInt("LevelID"));
        Assert.Equal("Hard", events[0].GetText("Level_Hardness"));
        // A number is not converted to text: asking for LevelID as text gives null although GetInt
        // returns 6.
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
        // With no configuration there is nothing to wait for, and Flush still reports success.
        Assert.True(Tessaly.Flush());
        var session = Tessaly.Recorded;
        Assert.All(events, e => Assert.Contains(e, session));
    }

    [Fact]
    public void MutedCallsAreNeitherRecordedNorQueuedAndTheMuteEndsWithItsScope()
    {
        using var recorder = Tessaly.Record();
        using (Tessaly.Mute())
        {
            Tessaly.LevelStarted(1, Params.New().Set("LevelID", 1));
            Tessaly.Transaction("coin", 1, 5, 5, "rehearsal");
            // Mutes nest. Disposing the inner scope must not end the outer one, which the
            // still_muted call after it checks.
            using (Tessaly.Mute())
            {
                Tessaly.Event("nested", 1);
            }

            Tessaly.Event("still_muted", 1);
        }

        Tessaly.Event("heard", 2);
        Assert.Equal(["heard"], recorder.Names());
        Assert.Equal("heard", Tessaly.Recorded[^1].Name);
        Assert.DoesNotContain(Tessaly.Recorded, e => e.Name is "nested" or "still_muted" || e.Source == "rehearsal");
    }

    [Fact]
    public void RecorderSeesOnlyTheCallsOfItsOwnFlow()
    {
        // Both recorders are open during "b" and both receive it: the inner one adds a listener
        // and does not take events away from the outer one.
        using var outer = Tessaly.Record();
        Tessaly.Event("a", 1);
        using (var inner = Tessaly.Record())
        {
            Tessaly.Event("b", 1);
            // The call comes from a thread without this test's execution context, so neither
            // recorder sees it, yet the session list checked at the end does.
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
        // Shut down here and not only in Dispose: the temporary folder is disposed when the method
        // ends, which is before the class's Dispose runs, and the queue file is read next.
        Tessaly.Shutdown();

        Assert.False(Tessaly.IsConfigured);
        var queued = File.ReadAllText(temp.File(TessalyOptions.QueueFileName));
        Assert.All(recorder.Events, e => Assert.Contains(e.Id, queued, StringComparison.Ordinal));
        // An empty log shows that queuing and shutdown went through without reporting a problem.
        Assert.Empty(log.Snapshot());
    }

    [Fact]
    public void ThrowingSinkNeverReachesTheGame()
    {
        var sink = new ThrowingSink();
        Tessaly.AddSink(sink);
        // The sink is registered on the static facade, so it is removed even when an assertion
        // fails; otherwise later tests would keep calling it.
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

    [Fact]
    public void Recording_and_queuing_an_event_allocates_nothing_on_the_calling_thread()
    {
        using var recorder = Tessaly.Record();
        Tessaly.Configure(new TessalyOptions { Log = new Log() });
        var p = Params.New();
        var n = 0;
        // The probe runs the loop three times and reports the smallest figure, so one-off costs of
        // a first pass, such as JIT compilation, do not count. Three runs of 50 give the 150
        // events expected below, and n, which is never reset, ends on 149.
        var bytes = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                // One Params object is cleared and refilled on each pass; a new one per call would
                // itself allocate.
                Tessaly.Event("bounced_from_bubble", 3, p.Clear().Set("position", "Green").Set("LevelID", n++));
            }
        });

        Assert.True(Tessaly.Flush(Wait));
        Assert.Equal(0L, bytes);
        Assert.Equal(150, recorder.Count);
        Assert.Equal(150, Tessaly.QueuedCount);
        var last = recorder.Last!;
        Assert.Equal((149, "Green"), (last.GetInt("LevelID"), last.GetText("position")));
    }

    [Fact]
    public void Events_keep_every_parameter_in_order_past_the_inline_slots()
    {
        using var recorder = Tessaly.Record();
        var p = Params.New();
        for (var i = 0; i < 6; i++)
        {
            p.Set("k" + i, i * 10);
        }

        Tessaly.Event("many", 1, p);
        // Changing k0 after the call checks that the event holds its own copy: it must still read
        // 0, not 99.
        p.Set("k0", 99);

        var e = Assert.Single(recorder.Events);
        Assert.Equal(["k0", "k1", "k2", "k3", "k4", "k5"], e.Parameters.Select(kv => kv.Key));
        Assert.Equal([0, 10, 20, 30, 40, 50], e.Parameters.Select(kv => kv.Value.Number));
    }

    /// <summary>
    /// The rows cover growth past the reserved size without wrapping (3 of 5), growth followed by
    /// wrapping (7 into 5 keeps e2 to e6), a ring at full size from the start that wraps twice (9
    /// into 4 keeps e5 to e8), and a single slot that keeps only e2.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(5, 2, 7)]
    [InlineData(4, 4, 9)]
    [InlineData(1, 1, 3)]
    public void A_recorder_keeps_the_newest_events_up_to_its_capacity(int capacity, int reserved, int added)
    {
        var recorder = new AnalyticsRecorder(capacity, reserved);
        for (var i = 0; i < added; i++)
        {
            recorder.OnEvent(new AnalyticsEvent(AnalyticsKind.Event, "e" + i, i, [], "s"));
            if (i == 1)
            {
                // Objects read before the ring grows or wraps stay the ones read later.
                Assert.Same(recorder.Events[0], recorder.Events[0]);
            }
        }

        // The oldest survivor has index added - kept: with capacity 5 and 7 added that is 2.
        var kept = Math.Min(capacity, added);
        Assert.Equal(Enumerable.Range(added - kept, kept).Select(i => "e" + i), recorder.Names());
        Assert.Equal(recorder.Names(), recorder.Events.Select(e => e.Name));
        Assert.Equal("e" + (added - 1), recorder.Last!.Name);
    }

    // Another test's call: a thread that does not inherit this test's execution context.
    private static void RunElsewhere(Action action)
    {
        Thread thread;
        // The execution context is captured when a thread starts, so Start has to lie inside the
        // suppressed scope. Flow is restored before the join.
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
