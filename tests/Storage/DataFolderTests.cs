/*
 * Checks the order in which the data folder is chosen (named folder, the game's variable,
 * XDG_DATA_HOME, then the home folder) and that Ensure creates it. The environment is passed in as
 * a function, so the process's real variables play no part.
 */
using QuorvelGames;
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Taking the root from the temp path gives absolute paths that are valid on the platform
    /// running the tests.
    /// </summary>
    private static readonly string Root = Path.GetPathRoot(Path.GetTempPath())!;
    private static readonly string Home = Path.Combine(Root, "player-home");

    // The game's own names, so the rows also pin where the game keeps its data.
    private static readonly DataFolderNames TestNames = GameDataFolder.Names;

    // Each row: the folder the player named, BALLOON_RELAY_DATA, XDG_DATA_HOME, expected folder (relative to the root).
    [Theory]
    [InlineData("opt", "env", "xdg", "opt")]
    [InlineData(null, "env", "xdg", "env")]
    [InlineData("", "env", null, "env")]
    [InlineData(null, null, "xdg", "xdg/balloon-relay")]
    [InlineData(null, "", "xdg", "xdg/balloon-relay")]
    [InlineData(null, null, "", "player-home/.local/share/balloon-relay")]
    [InlineData(null, null, "relative-xdg", "player-home/.local/share/balloon-relay")]
    public void ResolvesInOrderGivenEnvironmentXdgHome(string? given, string? data, string? xdg, string expected)
    {
        // Null, empty and "relative-xdg" pass through unrooted, because those rows test how
        // Resolve treats unset, empty and relative values.
        string? Env(string name) => name switch
        {
            _ when name == TestNames.EnvironmentVariable => string.IsNullOrEmpty(data) ? data : Rooted(data),
            "XDG_DATA_HOME" => xdg == null || xdg.Length == 0 || xdg == "relative-xdg" ? xdg : Rooted(xdg),
            _ => null,
        };

        Assert.Equal(Rooted(expected), DataFolder.Resolve(string.IsNullOrEmpty(given) ? given : Rooted(given), TestNames, Env, Home));
    }

    [Fact]
    public void EnsureCreatesTheFolder()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so Ensure has to create the parent as well.
        var target = Path.Combine(temp.Path, "a", "b");

        var path = DataFolder.Ensure(target, TestNames, _ => null, temp.Path);

        Assert.Equal(target, path);
        Assert.True(Directory.Exists(target));
    }

    /// <summary>
    /// GetFullPath also normalises separators, so expected values written with "/" compare equal on
    /// Windows.
    /// </summary>
    private static string Rooted(string relative) => Path.GetFullPath(Path.Combine(Root, relative));
}
