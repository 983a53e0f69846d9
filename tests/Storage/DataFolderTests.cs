using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

public class DataFolderTests
{
    private static readonly string Root = Path.GetPathRoot(Path.GetTempPath())!;
    private static readonly string Home = Path.Combine(Root, "player-home");

    // Each row: arguments, BALLOON_RELAY_DATA, XDG_DATA_HOME, expected folder (relative to the root).
    [Theory]
    [InlineData(new[] { "--data-dir", "opt" }, "env", "xdg", "opt")]
    [InlineData(new[] { "--data-dir=opt" }, "env", "xdg", "opt")]
    [InlineData(new[] { "--other", "x" }, "env", "xdg", "env")]
    [InlineData(new[] { "--data-dir" }, "env", null, "env")]
    [InlineData(new[] { "--data-dir", "--analytics-log" }, null, "xdg", "xdg/balloon-relay")]
    [InlineData(new string[0], "", "xdg", "xdg/balloon-relay")]
    [InlineData(new string[0], null, "", "player-home/.local/share/balloon-relay")]
    [InlineData(new string[0], null, "relative-xdg", "player-home/.local/share/balloon-relay")]
    public void ResolvesInOrderOptionEnvironmentXdgHome(string[] args, string? data, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => string.IsNullOrEmpty(data) ? data : Rooted(data),
            "XDG_DATA_HOME" => xdg == null || xdg.Length == 0 || xdg == "relative-xdg" ? xdg : Rooted(xdg),
            _ => null,
        };

        var rootedArgs = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            rootedArgs[i] = args[i] switch
            {
                "opt" => Rooted("opt"),
                "--data-dir=opt" => "--data-dir=" + Rooted("opt"),
                _ => args[i],
            };
        }

        Assert.Equal(Rooted(expected), DataFolder.Resolve(rootedArgs, Env, Home));
    }

    [Fact]
    public void EnsureCreatesTheFolder()
    {
        using var temp = new TempFolder();
        var target = Path.Combine(temp.Path, "a", "b");

        var path = DataFolder.Ensure(["--data-dir", target], _ => null, temp.Path);

        Assert.Equal(target, path);
        Assert.True(Directory.Exists(target));
    }

    private static string Rooted(string relative) => Path.GetFullPath(Path.Combine(Root, relative));
}
