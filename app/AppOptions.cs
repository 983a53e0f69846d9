namespace Relay.App;

/// <summary>What the player asked for on the command line (and in the environment), checked and typed.</summary>
internal sealed class AppOptions
{
    public const int DefaultAutoplaySkill = 80;
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; init; }

    /// <summary>Frames to run before stopping; null runs until the window closes (600 headless).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public ulong Seed { get; init; }

    public bool Autoplay { get; init; }

    public int AutoplaySkill { get; init; } = DefaultAutoplaySkill;

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public bool Editor { get; init; }

    /// <summary>The level the editor opens first; null for the first one.</summary>
    public int? EditorLevel { get; init; }

    /// <summary>The editor saves into the source tree's content folder instead of the data folder.</summary>
    public bool SaveToContent { get; init; }

    /// <summary>The window size asked for; null for the default of what runs (game or editor).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Fullscreen { get; init; }

    public bool Uncapped { get; init; }

    /// <summary>The data folder asked for (option, else environment); null for the platform's default.</summary>
    public string? DataDir { get; init; }

    public string? RemoteConfig { get; init; }

    public string? AnalyticsEndpoint { get; init; }

    public bool AnalyticsLog { get; init; }
}
