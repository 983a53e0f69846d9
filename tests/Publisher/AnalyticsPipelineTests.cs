using System.Diagnostics;
using System.Text;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Storage;

namespace Relay.Tests.Publisher;

// The queue, writer and sender behind Tessaly, on private instances so other tests' analytics calls cannot mix in.
public sealed class AnalyticsPipelineTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly Log _log = new();

    [Fact]
    public void QueueSurvivesARestartAndIsDrainedByTheCollector()
    {
        using var temp = new TempFolder();
        var queueFile = temp.File(TessalyOptions.QueueFileName);
        using (var first = new AnalyticsPipeline(new TessalyOptions { DataFolder = temp.Path, Log = _log }))
        {
            for (var i = 1; i <= 5; i++)
            {
                first.Enqueue(Started(i, "first-session"));
            }

            Assert.True(first.Flush(Wait));
        }

        Assert.Equal(5, File.ReadAllLines(queueFile).Length);

        using var collector = new LoopbackServer((_, _) => (200, "{}"));
        using var second = new AnalyticsPipeline(Options(temp.Path, collector.Url + "events"));

        Assert.True(second.WaitUntilSent(Wait));
        Assert.Equal(0, second.QueuedCount);
        Assert.Equal(0, new FileInfo(queueFile).Length);

        var received = Received(collector);
        Assert.Equal(5, received.Count);
        var e = received[0];
        Assert.Equal("level_started", e.GetProperty("kind").GetString());
        Assert.Equal(1, e.GetProperty("level").GetInt32());
        Assert.Equal(10, e.GetProperty("params").GetProperty("LevelID").GetInt32());
        Assert.Equal("Easy", e.GetProperty("params").GetProperty("Level_Hardness").GetString());
        Assert.Equal("first-session", e.GetProperty("session").GetString());
        Assert.EndsWith("Z", e.GetProperty("time").GetString(), StringComparison.Ordinal);
        Assert.All(collector.Requests, r => Assert.Equal(("POST", "/events"), (r.Method, r.Path)));
    }

    [Fact]
    public void FailedUploadIsRetriedWithBackOffUntilAccepted()
    {
        using var temp = new TempFolder();
        using var collector = new LoopbackServer((_, n) => n < 2 ? (500, "{}") : (204, ""));
        var endpoint = collector.Url.Replace("http://", "http://game:pa55word@", StringComparison.Ordinal);
        using var pipeline = new AnalyticsPipeline(Options(temp.Path, endpoint));

        pipeline.Enqueue(Named("a"));
        pipeline.Enqueue(Named("b"));
        pipeline.Enqueue(Named("c"));

        Assert.True(pipeline.WaitUntilSent(Wait));
        var requests = collector.Requests.ToArray();
        Assert.True(requests.Length >= 3);

        // The failed batch is sent again unchanged: it stays queued until a 2xx.
        Assert.Equal(requests[0].Body, requests[1].Body);
        Assert.Equal(requests[0].Body, requests[2].Body);
        Assert.All(requests, r => Assert.StartsWith("Basic ", r.Authorization, StringComparison.Ordinal));
        Assert.Equal(3, Received(collector, distinct: true).Count);

        var lines = _log.Snapshot();
        Assert.Single(lines, l => l.Text.Contains("failed (HTTP 500)", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Text.Contains("work again", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Text.Contains("pa55word", StringComparison.Ordinal));
    }

    // The collector answers 400 to any batch that holds the one malformed event.
    [Fact]
    public void ARefusedEventIsSetAsideAndEveryEventBehindItIsDelivered()
    {
        using var temp = new TempFolder();
        using var collector = new LoopbackServer((r, _) => r.Body.Contains("\"poison\"", StringComparison.Ordinal) ? (400, "{}") : (200, "{}"));
        using var pipeline = new AnalyticsPipeline(Options(temp.Path, collector.Url, batchSize: 50));
        for (var i = 0; i < 120; i++)
        {
            pipeline.Enqueue(Named(i == 37 ? "poison" : "e" + i));
        }

        Assert.True(pipeline.WaitUntilSent(Wait));

        Assert.Equal(119, Received(collector, distinct: true).Count(e => e.GetProperty("name").GetString() != "poison"));
        var aside = Assert.Single(File.ReadAllLines(temp.File(TessalyOptions.DeadLetterFileName)));
        Assert.Contains("\"poison\"", aside, StringComparison.Ordinal);
        var line = Assert.Single(_log.Snapshot());
        Assert.Contains("refused event", line.Text, StringComparison.Ordinal);
        Assert.Contains("HTTP 400", line.Text, StringComparison.Ordinal);
        Assert.Equal(0, new FileInfo(temp.File(TessalyOptions.QueueFileName)).Length);
    }

    // A collector that refuses everything (a wrong endpoint) empties the queue into the dead-letter file, not the log.
    [Fact]
    public void ACollectorThatRefusesEverythingSetsEachEventAsideWithOneLine()
    {
        using var temp = new TempFolder();
        using var collector = new LoopbackServer((_, _) => (400, "{}"));
        using var pipeline = new AnalyticsPipeline(Options(temp.Path, collector.Url, batchSize: 8));
        for (var i = 0; i < 20; i++)
        {
            pipeline.Enqueue(Named("e" + i));
        }

        Assert.True(pipeline.WaitUntilSent(Wait));

        Assert.Equal(20, File.ReadAllLines(temp.File(TessalyOptions.DeadLetterFileName)).Length);
        Assert.Contains("(1 set aside since start)", Assert.Single(_log.Snapshot()).Text, StringComparison.Ordinal);
    }

    // Only answers that say the request itself is wrong set events aside; "later" and server faults are retried.
    [Theory]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(422, true)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public void OnlyARequestErrorSetsAnEventAside(int status, bool setAside)
    {
        using var temp = new TempFolder();
        using var collector = new LoopbackServer((_, n) => n < 2 ? (status, "{}") : (200, "{}"));
        using var pipeline = new AnalyticsPipeline(Options(temp.Path, collector.Url));
        pipeline.Enqueue(Named("only"));

        Assert.True(pipeline.WaitUntilSent(Wait));

        Assert.Equal(setAside, File.Exists(temp.File(TessalyOptions.DeadLetterFileName)));
        Assert.Equal(setAside ? 1 : 3, collector.Requests.Count);
    }

    // A week offline leaves thousands of events; they go out back to back, not one batch per send delay.
    [Fact]
    public void ABacklogDrainsAsFastAsTheCollectorAccepts()
    {
        using var temp = new TempFolder();
        var lines = new StringBuilder();
        for (var i = 0; i < 2000; i++)
        {
            lines.Append(AnalyticsEventJson.Write(Named("e" + i))).Append('\n');
        }

        File.WriteAllText(temp.File(TessalyOptions.QueueFileName), lines.ToString());
        using var collector = new LoopbackServer((_, _) => (200, "{}"));
        var clock = Stopwatch.StartNew();
        using var pipeline = new AnalyticsPipeline(Options(temp.Path, collector.Url, sendDelay: TimeSpan.FromSeconds(1)));

        Assert.True(pipeline.WaitUntilSent(TimeSpan.FromSeconds(20)));

        // Ten full batches; one send delay each would take ten seconds.
        Assert.Equal(10, collector.Requests.Count);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
    }

    [Fact]
    public void TornLastLineIsSkippedAndLaterEventsStayIntact()
    {
        using var temp = new TempFolder();
        var queueFile = temp.File(TessalyOptions.QueueFileName);
        var good1 = AnalyticsEventJson.Write(Named("a"));
        var good2 = AnalyticsEventJson.Write(Named("b"));
        File.WriteAllText(queueFile, good1 + "\n" + good2 + "\n" + good2.Substring(0, good2.Length / 2));

        using (var pipeline = new AnalyticsPipeline(new TessalyOptions { DataFolder = temp.Path, Log = _log }))
        {
            Assert.Equal(2, pipeline.QueuedCount);
            pipeline.Enqueue(Named("c"));
            Assert.True(pipeline.Flush(Wait));
        }

        Assert.Contains("skipped 1 damaged line", Assert.Single(_log.Snapshot()).Text, StringComparison.Ordinal);
        var lines = File.ReadAllLines(queueFile);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.NotNull(AnalyticsEventJson.IdOf(Encoding.UTF8.GetBytes(l))));
    }

    [Fact]
    public void FullQueueDropsTheOldestAndSaysSo()
    {
        using var temp = new TempFolder();
        using var pipeline = new AnalyticsPipeline(new TessalyOptions { DataFolder = temp.Path, Log = _log, MaxQueuedEvents = 10 });
        AnalyticsEvent? last = null;
        for (var i = 0; i < 25; i++)
        {
            last = Named("e" + i);
            pipeline.Enqueue(last);
            Assert.True(pipeline.Flush(Wait));
        }

        Assert.InRange(pipeline.QueuedCount, 1, 10);
        Assert.Equal(25 - pipeline.QueuedCount, pipeline.DroppedCount);
        Assert.Contains(_log.Snapshot(), l => l.Text.Contains("queue full (10 events)", StringComparison.Ordinal));
        var kept = File.ReadAllLines(temp.File(TessalyOptions.QueueFileName));
        Assert.Equal(pipeline.QueuedCount, kept.Length);
        Assert.Contains(last!.Id, kept[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void AnalyticsLogOptionWritesOneLinePerEvent()
    {
        using var pipeline = new AnalyticsPipeline(new TessalyOptions { LogEvents = true, Log = _log });

        pipeline.Enqueue(Started(3, "s"));
        pipeline.Enqueue(new AnalyticsEvent(AnalyticsKind.Transaction, "transaction", 3, [], "s", "star", 0, 40, "initial"));
        Assert.True(pipeline.Flush(Wait));

        Assert.Equal(
            ["Analytics: level_started level=3 LevelID=30 Level_Hardness=Easy", "Analytics: transaction star level=3 amount=0 final=40 source=initial"],
            _log.Snapshot().Select(l => l.Text));
    }

    [Fact]
    public void EndpointThatIsNotHttpIsReportedWithoutItsCredentials()
    {
        using var pipeline = new AnalyticsPipeline(new TessalyOptions { Endpoint = "ftp://game:pa55word@collector/", Log = _log });
        pipeline.Enqueue(Named("a"));
        Assert.True(pipeline.Flush(Wait));

        var line = Assert.Single(_log.Snapshot()).Text;
        Assert.Contains("ftp://collector/", line, StringComparison.Ordinal);
        Assert.DoesNotContain("pa55word", line, StringComparison.Ordinal);
        Assert.Equal(1, pipeline.QueuedCount);
    }

    [Fact]
    public void ShutdownDoesNotWaitForAHangingCollector()
    {
        using var temp = new TempFolder();
        using var collector = new LoopbackServer(async (_, _) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(10));
            return (200, "{}");
        });
        var pipeline = new AnalyticsPipeline(Options(temp.Path, collector.Url));
        pipeline.Enqueue(Named("a"));
        var deadline = Stopwatch.StartNew();
        while (collector.Requests.IsEmpty && deadline.Elapsed < Wait)
        {
            Thread.Sleep(10);
        }

        var clock = Stopwatch.StartNew();
        pipeline.Dispose();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3));
        Assert.Single(File.ReadAllLines(temp.File(TessalyOptions.QueueFileName)));
    }

    private static AnalyticsEvent Named(string name) => new(AnalyticsKind.Event, name, 1, [], "s");

    private static AnalyticsEvent Started(int level, string session)
        => new(AnalyticsKind.LevelStarted, "level_started", level,
            Params.New().Set("LevelID", level * 10).Set("Level_Hardness", "Easy").Snapshot(), session);

    private TessalyOptions Options(string folder, string endpoint, int batchSize = 200, TimeSpan? sendDelay = null) => new()
    {
        DataFolder = folder,
        Endpoint = endpoint,
        Log = _log,
        BatchSize = batchSize,
        SendDelay = sendDelay ?? TimeSpan.FromMilliseconds(10),
        RetryDelay = TimeSpan.FromMilliseconds(20),
        RequestTimeout = TimeSpan.FromSeconds(5),
    };

    private static List<JsonElement> Received(LoopbackServer collector, bool distinct = false)
    {
        var events = new List<JsonElement>();
        var ids = new HashSet<string>();
        foreach (var request in collector.Requests)
        {
            foreach (var e in JsonDocument.Parse(request.Body).RootElement.GetProperty("events").EnumerateArray())
            {
                if (!distinct || ids.Add(e.GetProperty("id").GetString()!))
                {
                    events.Add(e.Clone());
                }
            }
        }

        return events;
    }
}
