using System.Globalization;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// Fills <see cref="RemoteConfig"/> at start-up, before the game scene opens. The source (the host's
/// "--remote-config SOURCE" or $BALLOON_RELAY_REMOTE_CONFIG) is a local JSON file or an http(s) URL holding a flat object of key to text.
/// A good result is cached in the data folder; when the source fails in any way (unreachable, slow, malformed,
/// redirected elsewhere) the cache is used, and with neither every tunable takes its default. Each load logs
/// exactly one line and never throws.
/// </summary>
public sealed class RemoteConfigLoader
{
    public const string CacheFileName = "remote-config.json";
    public const int DefaultMaxBytes = 1024 * 1024;

    private readonly Log _log;

    public RemoteConfigLoader(Log log)
    {
        _log = log;
    }

    /// <summary>File path or http(s) URL; null when none was given.</summary>
    public string? Source { get; init; }

    /// <summary>Folder for the cached copy; null keeps no cache.</summary>
    public string? DataFolder { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(3);

    public int MaxBytes { get; init; } = DefaultMaxBytes;

    public string? CachePath => DataFolder == null ? null : Path.Combine(DataFolder, CacheFileName);

    /// <summary>Loads into <paramref name="target"/> (the process-wide instance by default), waiting at most <see cref="Timeout"/>.</summary>
    public RemoteConfigLoadResult Load(RemoteConfig? target = null)
        => LoadAsync(target, CancellationToken.None).GetAwaiter().GetResult();

    public async Task<RemoteConfigLoadResult> LoadAsync(RemoteConfig? target = null, CancellationToken cancel = default)
    {
        target ??= RemoteConfig.GetInstance();
        RemoteConfigLoadResult result;
        try
        {
            result = await LoadCoreAsync(target, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // Whatever went wrong, the game starts on its defaults.
            target.Reset();
            result = new RemoteConfigLoadResult(
                RemoteConfigOrigin.Defaults, 0, "Remote configuration: load failed (" + e.GetType().Name + "); tunables take their defaults.");
        }

        if (result.Origin == RemoteConfigOrigin.Source || Source == null)
        {
            _log.Info(result.Message);
        }
        else
        {
            _log.Error(result.Message);
        }

        return result;
    }

    private async Task<RemoteConfigLoadResult> LoadCoreAsync(RemoteConfig target, CancellationToken cancel)
    {
        if (Source == null)
        {
            target.Reset();
            return new RemoteConfigLoadResult(
                RemoteConfigOrigin.Defaults, 0, "Remote configuration: no source given; tunables take their defaults.");
        }

        var shown = HttpEndpoint.Redact(Source);
        Fetched fetch;
        try
        {
            fetch = await FetchAsync(Source, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // Whatever the source did, a good cache still beats the defaults.
            fetch = new Fetched(null, "load failed: " + e.GetType().Name);
        }

        var problem = fetch.Problem;
        Dictionary<string, string?>? values = null;
        if (fetch.Data != null)
        {
            problem = RemoteConfigJson.Parse(fetch.Data, out values, out var skipped);
            for (var i = 0; problem == null && i < skipped.Count; i++)
            {
                _log.Error(skipped[i]);
            }
        }

        if (problem == null && values != null && fetch.Data != null)
        {
            target.SetValues(values);
            var cacheNote = SaveCache(fetch.Data);
            return new RemoteConfigLoadResult(
                RemoteConfigOrigin.Source, values.Count,
                "Remote configuration: " + Count(values.Count) + " from " + shown + cacheNote + ".");
        }

        var start = "Remote configuration from " + shown + " ignored (" + problem + "); ";
        var cachePath = CachePath;
        if (cachePath == null)
        {
            target.Reset();
            return new RemoteConfigLoadResult(RemoteConfigOrigin.Defaults, 0, start + "no data folder for a cache; tunables take their defaults.");
        }

        var cached = AtomicFile.Read(cachePath, RemoteConfigJson.Check, MaxBytes);
        if (cached.Data != null)
        {
            RemoteConfigJson.Parse(cached.Data, out var cachedValues);
            target.SetValues(cachedValues);
            return new RemoteConfigLoadResult(
                RemoteConfigOrigin.Cache, cachedValues.Count, start + "using the cached copy (" + Count(cachedValues.Count) + ").");
        }

        target.Reset();
        var why = cached.MainState == MainFileState.Missing && cached.BackupProblem == null
            ? "no cached copy"
            : "the cached copy is unusable (" + (cached.MainProblem ?? cached.BackupProblem) + ")";
        return new RemoteConfigLoadResult(RemoteConfigOrigin.Defaults, 0, start + why + "; tunables take their defaults.");
    }

    private async Task<Fetched> FetchAsync(string source, CancellationToken cancel)
    {
        if (HttpEndpoint.LooksLikeUrl(source))
        {
            var endpoint = HttpEndpoint.TryParse(source);
            return endpoint == null
                ? new Fetched(null, "not a valid http(s) URL")
                : await new BoundedHttpGet(Timeout, MaxBytes).FetchAsync(endpoint, cancel).ConfigureAwait(false);
        }

        return ReadFile(source);
    }

    // A file source gets the same deadline as a URL: a FIFO with no writer or a slow pipe must not hold the start.
    private Fetched ReadFile(string path)
    {
        var read = BoundedFile.Read(path, MaxBytes, Timeout);
        return read.Data != null
            ? new Fetched(read.Data, null)
            : new Fetched(null, read.TooLarge ? "larger than " + SizeText(MaxBytes) : read.Problem);
    }

    private string SaveCache(byte[] data)
    {
        var cachePath = CachePath;
        if (cachePath == null)
        {
            return string.Empty;
        }

        try
        {
            Relay.Platform.Storage.DataFolder.Create(DataFolder!);
            AtomicFile.WriteAllBytes(cachePath, data);
            return ", cached";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return " (could not update the cache: " + e.Message + ")";
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " value" : " values");

    internal static string SizeText(int bytes)
        => bytes % (1024 * 1024) == 0
            ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}
