using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Mediation;

namespace QuorvelGames;

/// <summary>
/// What the advertisement side is configured with, shipped in content/ads.json: the ad units of each format
/// (the first one is the game's, the rest back-ups the mediation falls back on), the attribution milestone
/// tokens, the store link of the game and the house mediation's behaviour. A host or a test may put its own
/// instance into the scene's services before the scene is built.
/// </summary>
public sealed class AdsSettings
{
    public const string ContentFolder = "content";
    public const string FileName = "ads.json";

    private const int SearchDepth = 8;

    public static readonly AdsSettings Empty = new();

    public IReadOnlyList<string> BannerAdUnits { get; init; } = Array.Empty<string>();

    public IReadOnlyList<string> InterstitialAdUnits { get; init; } = Array.Empty<string>();

    public IReadOnlyList<string> RewardedVideoAdUnits { get; init; } = Array.Empty<string>();

    /// <summary>Attribution event token per milestone level.</summary>
    public IReadOnlyDictionary<int, string> AttributionTokens { get; init; } = new Dictionary<int, string>();

    /// <summary>The game's page in the store (an http(s) address), or empty.</summary>
    public string StoreLink { get; init; } = "";

    public MediationSettings Mediation { get; init; } = new();

    public IReadOnlyList<string> AdUnits(AdFormat format) => format switch
    {
        AdFormat.Banner => BannerAdUnits,
        AdFormat.Interstitial => InterstitialAdUnits,
        _ => RewardedVideoAdUnits,
    };

    /// <summary>The scene's settings: the ones the host put in, else the shipped file (read once per scene).</summary>
    public static AdsSettings ForScene(Scene scene)
    {
        var settings = scene.Services.Get<AdsSettings>();
        if (settings == null)
        {
            settings = LoadShipped(scene.Log);
            scene.Services.Set(settings);
        }

        return settings;
    }

    /// <summary>content/ads.json beside the program, or in a folder above it when run from a build folder.</summary>
    public static AdsSettings LoadShipped(Log log)
    {
        var path = FindShipped(AppContext.BaseDirectory);
        if (path == null)
        {
            log.Info("Ads settings: no " + ContentFolder + "/" + FileName + " found; advertisements have no ad units.");
            return Empty;
        }

        return Load(path, log);
    }

    public static AdsSettings Load(string path, Log log)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > AdsSettingsJson.MaxBytes)
            {
                log.Error("Ads settings " + path + ": larger than " + AdsSettingsJson.MaxBytes + " bytes; advertisements have no ad units.");
                return Empty;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Ads settings " + path + ": cannot be read (" + e.GetType().Name + "); advertisements have no ad units.");
            return Empty;
        }

        return AdsSettingsJson.Parse(text, log, path);
    }

    internal static string? FindShipped(string start)
    {
        var folder = start;
        for (var i = 0; i < SearchDepth && !string.IsNullOrEmpty(folder); i++)
        {
            var candidate = Path.Combine(folder, ContentFolder, FileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }

            folder = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder));
        }

        return null;
    }
}
