/*
 * Checks how RemoteConfigLoader fills a RemoteConfig: from its source, which may be a file, an
 * HTTP URL or a pipe, else from the cached copy in the data folder, else with nothing, so that
 * reads give their defaults. The tests arrange a source, call Load and compare the origin it
 * returns, the values read back and the lines logged. The log and the configuration belong to one
 * test instance, so line counts cover a single test. Loader builds the usual loader, while the
 * deadline tests make their own with a shorter timeout. The last tests check how URLs are redacted
 * in text and in the log.
 */
using System.Diagnostics;
using System.Text;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Platform.Storage;
using Relay.Tests.Storage;

namespace Relay.Tests.Publisher;

/// <summary>
/// Classes in one collection do not run in parallel, which matters because one test here fills the
/// process-wide RemoteConfig.
/// </summary>
[Collection("Publisher")]
public class RemoteConfigLoaderTests
{
    /// <summary>
    /// The null value still counts as a key, so a load reports 3, yet reading it gives the caller's
    /// default.
    /// </summary>
    private const string Good = "{\"character_speed\":\"1.5\",\"level_IDs\":\"3,1,2\",\"opponent_indicator\":null}";

    private readonly Log _log = new();
    private readonly RemoteConfig _config = new();

    [Fact]
    public void FetchedConfigurationIsCachedAndUsedWhenTheServerIsGone()
    {
        using var temp = new TempFolder();
        string url;
        // The server lives for this block only, so the second load asks the same URL and finds
        // nobody listening.
        using (var server = new LoopbackServer((_, _) => (200, Good)))
        {
            url = server.Url + "config";
            var first = Loader(url, temp.Path).Load(_config);

            Assert.Equal(RemoteConfigOrigin.Source, first.Origin);
            Assert.Equal(3, first.Count);
            Assert.Equal(1.5f, _config.GetFloat("character_speed", 1f));
            Assert.Equal("top", _config.Get("opponent_indicator", "top"));
            Assert.True(File.Exists(Path.Combine(temp.Path, RemoteConfigLoader.CacheFileName)));
        }

        // Empties the values from the first load, so what is read below can only come from the
        // cache.
        _config.Reset();
        var second = Loader(url, temp.Path).Load(_config);

        Assert.Equal(RemoteConfigOrigin.Cache, second.Origin);
        Assert.Equal("3,1,2", _config.Get("level_IDs", ""));
        Assert.Contains("using the cached copy", second.Message, StringComparison.Ordinal);
        // One line for each load, whether it came from the source or the cache.
        Assert.Equal(2, _log.Snapshot().Count);
    }

    [Fact]
    public void LocalFileIsASource()
    {
        using var temp = new TempFolder();
        var path = temp.File("tunables.json");
        // The byte order mark is written as a character because this encoding adds none itself;
        // the loader has to skip it before parsing.
        File.WriteAllText(path, "\uFEFF" + Good, new UTF8Encoding(false));

        var result = Loader(path, null).Load(_config);

        Assert.Equal(RemoteConfigOrigin.Source, result.Origin);
        Assert.Equal("3,1,2", _config.Get("level_IDs", ""));
    }

    // Each malformed source gives one clear line and counts as absent: the cache when there is one, else defaults.
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[\"a\"]", "not a JSON object")]
    [InlineData("\"text\"", "not a JSON object")]
    [InlineData("{\"a\":\"b\"", "not valid JSON")]
    [InlineData("{\"a\":\"b\"} {}", "not valid JSON")]
    [InlineData("big", "larger than 1 MiB")]
    public void MalformedSourceIsTreatedAsAbsent(string content, string reason)
    {
        using var temp = new TempFolder();
        var path = temp.File("tunables.json");
        // The "big" case wraps exactly 1 MiB of x in 8 more bytes of valid JSON, so only its size
        // can be the reason for refusing it.
        File.WriteAllText(path, content == "big" ? "{\"k\":\"" + new string('x', 1024 * 1024) + "\"}" : content);
        // A value from before the load shows that falling back to defaults empties the map and
        // does not keep old entries.
        _config.SetValues(new Dictionary<string, string?> { ["stale"] = "1" });

        var noCache = Loader(path, null).Load(_config);

        Assert.Equal(RemoteConfigOrigin.Defaults, noCache.Origin);
        Assert.Equal(0, _config.Count);
        var line = Assert.Single(_log.Snapshot());
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.Contains("tunables take their defaults", line.Text, StringComparison.Ordinal);

        // The source is still malformed; only the cache and the data folder are new, so the
        // changed origin is due to them.
        File.WriteAllText(temp.File(RemoteConfigLoader.CacheFileName), Good);
        var withCache = Loader(path, temp.Path).Load(_config);
        Assert.Equal(RemoteConfigOrigin.Cache, withCache.Origin);
        Assert.Equal("3,1,2", _config.Get("level_IDs", ""));
    }

    // A number or boolean is kept as the text it is written with; an object or a list loses its key alone.
    [Theory]
    [InlineData("{\"endgame_coin_amount\":\"7\",\"character_speed\":1.5}", "endgame_coin_amount=7;character_speed=1.5", "")]
    [InlineData("{\"show_ads\":true,\"is_banner_active\":false,\"ad_interval\":30,\"x\":-2.5e1}", "show_ads=true;is_banner_active=false;ad_interval=30;x=-2.5e1", "")]
    [InlineData("{\"a\":{\"b\":[1,{\"c\":2}]},\"level_IDs\":\"3,1\"}", "level_IDs=3,1", "value of \"a\" is an object")]
    [InlineData("{\"level_IDs\":\"3,1\",\"a\":[[\"b\"]]}", "level_IDs=3,1", "value of \"a\" is an array")]
    public void ValuesOfOtherKindsAreReadAsTextOrLeftOutAlone(string content, string expected, string logged)
    {
        using var temp = new TempFolder();
        var path = temp.File("tunables.json");
        File.WriteAllText(path, content);

        var result = Loader(path, null).Load(_config);

        Assert.Equal(RemoteConfigOrigin.Source, result.Origin);
        // The expected column packs pairs as "key=value;key=value", so no expected value may hold
        // a semicolon or an equals sign.
        var pairs = expected.Split(';').Select(p => p.Split('=')).ToList();
        // The count proves that a key with an object or a list is gone altogether, not stored as
        // null or as empty text.
        Assert.Equal(pairs.Count, _config.Count);
        foreach (var pair in pairs)
        {
            Assert.Equal(pair[1], _config.Get(pair[0], "<absent>"));
        }

        // Only error lines are compared, since a successful load also logs a line of its own.
        var lines = _log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (logged.Length == 0)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(logged + ", not text; that key is left out.", Assert.Single(lines), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("missing-file", "file not found")]
    [InlineData("http500", "HTTP 500")]
    [InlineData("slow", "no answer within 0.3 s")]
    [InlineData("http://", "not a valid http(s) URL")]
    public void UnreachableSourceFallsBackToDefaults(string kind, string reason)
    {
        using var temp = new TempFolder();
        // Only the "slow" case waits, for 5 seconds against a timeout of 300 ms; other requests
        // get a 500 at once.
        using var server = new LoopbackServer(async (_, _) =>
        {
            if (kind == "slow")
            {
                await Task.Delay(TimeSpan.FromSeconds(5));
            }

            return (500, "{}");
        });
        // "http500" and "slow" both use the server's URL and differ only in how the handler above
        // treats them.
        var source = kind switch
        {
            "missing-file" => temp.File("none.json"),
            "http://" => "http://",
            _ => server.Url,
        };
        var clock = Stopwatch.StartNew();

        var result = new RemoteConfigLoader(_log) { Source = source, DataFolder = temp.Path, Timeout = TimeSpan.FromMilliseconds(300) }
            .Load(_config);

        // The limit of 3 seconds lies between the 0.3 second timeout and the 5 second answer, so a
        // load that waited for the answer would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "the load must respect its timeout");
        Assert.Equal(RemoteConfigOrigin.Defaults, result.Origin);
        var line = Assert.Single(_log.Snapshot());
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        // The data folder is given but holds no cache file, so the one line names both the
        // source's failure and the missing copy.
        Assert.Contains("no cached copy", line.Text, StringComparison.Ordinal);
    }

    // Redirects are followed to http(s) only, a few times, without the first host's credentials; any other end of
    // the chain counts as a failed load and the good cache is used.
    [Theory]
    [InlineData("file", "redirected to a file: URL")]
    [InlineData("loop", "more than 3 redirects")]
    [InlineData("follow", null)]
    public void RedirectsAreFollowedOnlyToHttp(string kind, string? reason)
    {
        using var temp = new TempFolder();
        // The cache holds "9" and the good source "3,1,2", so the value read at the end tells
        // which of them was used.
        File.WriteAllText(temp.File(RemoteConfigLoader.CacheFileName), "{\"level_IDs\":\"9\"}");
        // In the "loop" case each answer builds its target from the length of the path asked for:
        // "/cfg" leads to "/again4", that to "/again7", which then leads to itself, so the chain
        // ends only when the loader gives up.
        using var server = new LoopbackServer((r, _) => (kind, r.Path) switch
        {
            ("file", _) => (302, "file:///etc/hostname"),
            ("loop", _) => (307, "/again" + r.Path.Length),
            (_, "/cfg") => (301, "/moved"),
            _ => (200, Good),
        });
        // Puts a user and password into the URL, so the test can see which requests carry them.
        var url = server.Url.Replace("http://", "http://relay:pw@", StringComparison.Ordinal) + "cfg";

        var result = Loader(url, temp.Path).Load(_config);

        var line = Assert.Single(_log.Snapshot()).Text;
        if (reason == null)
        {
            Assert.Equal(RemoteConfigOrigin.Source, result.Origin);
            Assert.Equal("3,1,2", _config.Get("level_IDs", ""));
            // "/cfg" is asked with credentials and "/moved" without, even though the redirect
            // stays on the same server.
            Assert.Equal([true, false], server.Requests.Select(r => r.Authorization != null));
        }
        else
        {
            Assert.Equal(RemoteConfigOrigin.Cache, result.Origin);
            Assert.Equal("9", _config.Get("level_IDs", ""));
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }
    }

    // A pipe or FIFO source reports no length and may never be written: it is read to its end within the
    // deadline, or given up for the cache.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APipeSourceIsReadWithinTheDeadline(bool writer)
    {
        // The test relies on the mkfifo command; on other systems it returns without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        File.WriteAllText(temp.File(RemoteConfigLoader.CacheFileName), "{\"level_IDs\":\"9\"}");
        var fifo = temp.File("tunables.fifo");
        using (var mkfifo = Process.Start("mkfifo", fifo)!)
        {
            await mkfifo.WaitForExitAsync();
        }

        // Opening a FIFO for writing blocks until a reader opens it, so the write needs its own
        // task; done inline, it would wait for a Load that never starts.
        var feed = writer ? Task.Run(() => File.WriteAllText(fifo, Good)) : Task.CompletedTask;
        var clock = Stopwatch.StartNew();
        var result = new RemoteConfigLoader(_log) { Source = fifo, DataFolder = temp.Path, Timeout = TimeSpan.FromMilliseconds(500) }.Load(_config);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), clock.Elapsed.ToString());
        // With a writer the text arrives and ends when the writer closes the pipe; without one the
        // load gives up after 500 ms and takes the cached "9".
        Assert.Equal(writer ? RemoteConfigOrigin.Source : RemoteConfigOrigin.Cache, result.Origin);
        Assert.Equal(writer ? "3,1,2" : "9", _config.Get("level_IDs", ""));
        if (!writer)
        {
            Assert.Contains("no data within 0.5 s", Assert.Single(_log.Snapshot()).Text, StringComparison.Ordinal);

            // Free the abandoned read so the folder can go.
            using var unblock = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }

        // Brings out any error from the writer and makes sure it has finished before the folder is
        // removed.
        await feed;
    }

    [Fact]
    public void DamagedCacheFallsBackToItsBackupThenDefaults()
    {
        using var temp = new TempFolder();
        var cache = temp.File(RemoteConfigLoader.CacheFileName);
        // The second atomic write leaves the first text as the backup: the cache holds "9" and the
        // backup "3,1,2". The plain write after them cuts the cache short without touching the
        // backup.
        AtomicFile.WriteAllText(cache, Good);
        AtomicFile.WriteAllText(cache, "{\"level_IDs\":\"9\"}");
        File.WriteAllText(cache, "{\"level_IDs\":");
        var missing = temp.File("none.json");

        Assert.Equal(RemoteConfigOrigin.Cache, Loader(missing, temp.Path).Load(_config).Origin);
        // "3,1,2" was only in the backup, yet the origin is still Cache.
        Assert.Equal("3,1,2", _config.Get("level_IDs", ""));

        // Now both copies are broken, which leaves only the defaults.
        File.WriteAllText(AtomicFile.BackupPath(cache), "garbage");
        var result = Loader(missing, temp.Path).Load(_config);
        Assert.Equal(RemoteConfigOrigin.Defaults, result.Origin);
        Assert.Contains("cached copy is unusable", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CredentialsInTheUrlAreSentAsBasicAuthAndNeverLogged()
    {
        // The 500 makes the load fail, so a line naming the URL is logged and can be searched for
        // the password.
        using var server = new LoopbackServer((_, _) => (500, "{}"));
        var url = server.Url.Replace("http://", "http://relay:s3cr%40t@", StringComparison.Ordinal) + "cfg";

        Loader(url, null).Load(_config);

        var request = Assert.Single(server.Requests);
        Assert.Equal("/cfg", request.Path);
        // The "%40" in the URL is decoded to "@" before the pair is encoded for the header.
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("relay:s3cr@t")), request.Authorization);
        var line = Assert.Single(_log.Snapshot()).Text;
        Assert.DoesNotContain("s3cr", line, StringComparison.Ordinal);
        Assert.DoesNotContain("relay:", line, StringComparison.Ordinal);
        // The address without its credentials must stay in the line, so a reader can still tell
        // which source failed.
        Assert.Contains(server.Url, line, StringComparison.Ordinal);
    }

    [Fact]
    public void NoSourceMeansDefaultsAndOnePlainLine()
    {
        // With neither a source nor a data folder nothing has failed, so the line is Info and not
        // an error.
        var result = new RemoteConfigLoader(_log).Load(_config);

        Assert.Equal(RemoteConfigOrigin.Defaults, result.Origin);
        Assert.Equal(LogLevel.Info, Assert.Single(_log.Snapshot()).Level);
    }

    [Fact]
    public void LoadsIntoTheProcessWideInstanceByDefault()
    {
        using var temp = new TempFolder();
        var path = temp.File("tunables.json");
        File.WriteAllText(path, Good);
        try
        {
            new RemoteConfigLoader(_log) { Source = path }.Load();
            Assert.Equal(1.5f, RemoteConfig.GetInstance().GetFloat("character_speed", 1f));
        }
        finally
        {
            // The instance outlives this test, so its values are cleared even when the assertion
            // fails.
            RemoteConfig.GetInstance().Reset();
        }
    }

    /// <summary>
    /// User info is dropped whole, while query names stay and their values become "***", even empty
    /// ones. A query part with no equals sign is masked entirely, as it may itself be the secret,
    /// and a semicolon separates parts just as an ampersand does: "?s3cr3t;t=" becomes
    /// "?***;t=***". An "@" in the path is kept, as are fragments and the punctuation around a URL
    /// inside a sentence.
    /// </summary>
    [Theory]
    [InlineData("http://user:pw@host:8080/path?q=1", "http://host:8080/path?q=***")]
    [InlineData("https://token@host/", "https://host/")]
    [InlineData("https://host/a@b", "https://host/a@b")]
    [InlineData("https://host/c?api_key=s3cr3t&region=eu#top", "https://host/c?api_key=***&region=***#top")]
    [InlineData("https://host/c?s3cr3t;t=", "https://host/c?***;t=***")]
    [InlineData("from https://u:p@a/?token=x, then http://b/?k=v.", "from https://a/?token=***, then http://b/?k=***.")]
    [InlineData("(\"https://h/?k=v\")", "(\"https://h/?k=***\")")]
    [InlineData("file:///etc/x?y=z", "file:///etc/x?y=***")]
    [InlineData("ends with http://", "ends with http://")]
    [InlineData("not a url", "not a url")]
    public void RedactRemovesUserInfoAndQueryValues(string url, string expected)
    {
        Assert.Equal(expected, HttpEndpoint.Redact(url));
    }

    // Keys in a query reach neither the console nor game.log: the log itself redacts every line.
    [Fact]
    public void NoLogLineCarriesAQueryValueOrAPassword()
    {
        using var server = new LoopbackServer((_, _) => (503, "{}"));
        var url = server.Url.Replace("http://", "http://game:pa55word@", StringComparison.Ordinal) + "config?api_key=s3cr3t";

        Loader(url, null).Load(_config);
        // Written straight to the log, so the masking of this line cannot come from the loader.
        _log.Error("Analytics: upload to " + url + " failed.");

        Assert.Equal(2, _log.Snapshot().Count);
        Assert.All(_log.Snapshot(), l =>
        {
            Assert.DoesNotContain("s3cr3t", l.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("pa55word", l.Text, StringComparison.Ordinal);
            Assert.Contains("api_key=***", l.Text, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// A null data folder means there is no cache to read. The 2 second timeout leaves room for a
    /// local answer yet bounds a load that hangs.
    /// </summary>
    private RemoteConfigLoader Loader(string source, string? dataFolder)
        => new(_log) { Source = source, DataFolder = dataFolder, Timeout = TimeSpan.FromSeconds(2) };
}
