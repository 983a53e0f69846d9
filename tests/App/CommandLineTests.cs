/*
 * Checks how the game's command line becomes either typed options or an exit code with a one-line
 * message. Most tests go through the Parse helper, which hides the environment and captures what
 * the parser prints; the environment test calls the parser directly with its own variable lookup.
 * A run that should go on has options and exit code 0, a refused one has a message and no options,
 * and help or version has exit code 0 but no options. The last test compares the help text with
 * the README on disk, so it needs the repository around the test binaries.
 */
using Relay.App;

namespace Relay.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// One parser serves all the tests, because the arguments, the environment lookup and the
    /// output writer are passed in with each call.
    /// </summary>
    private static readonly GameCommandLine Parser = new();

    // Each row: the command line, then the exit code and a fragment of the one line (null: the game runs).
    [Theory]
    [InlineData("--window 720x1280", null, null)]
    [InlineData("--window 12x12", 2, "--window '12x12' is not WIDTHxHEIGHT")]
    [InlineData("--window", 2, "--window needs a value (WxH).")]
    [InlineData("--fullscreen --uncapped --headless --autoplay --analytics-log", null, null)]
    [InlineData("--fullscreen yes", 2, "'yes' is not an option of the game")]
    [InlineData("--frames 30", null, null)]
    [InlineData("--frames=30", null, null)]
    [InlineData("--headless --frames abc", 2, "--frames 'abc' is not a whole number of at least 1.")]
    [InlineData("--frames 0", 2, "--frames '0' is not a whole number")]
    [InlineData("--frames -1 --screenshot p.png", 2, "--frames '-1' is not a whole number")]
    [InlineData("--frames", 2, "--frames needs a value (N).")]
    [InlineData("--frames 5 --screenshot p.png", null, null)]
    [InlineData("--screenshot p.png", 2, "--screenshot needs --frames N")]
    [InlineData("--frames 5 --screenshot p.png --headless", 2, "--screenshot needs a window")]
    [InlineData("--frames 5 --screenshot", 2, "--screenshot needs a value (PATH).")]
    [InlineData("--seed 18446744073709551615", null, null)]
    [InlineData("--seed x", 2, "--seed 'x' is not a whole number")]
    [InlineData("--seed -3", 2, "--seed '-3' is not a whole number")]
    [InlineData("--seed", 2, "--seed needs a value (N).")]
    [InlineData("--autoplay-skill 0", null, null)]
    [InlineData("--autoplay-skill abc", 2, "--autoplay-skill 'abc' is not a whole number from 0 to 100.")]
    [InlineData("--autoplay-skill 101", 2, "--autoplay-skill '101'")]
    [InlineData("--autoplay-skill", 2, "--autoplay-skill needs a value (0..100).")]
    [InlineData("--record run.rec", null, null)]
    [InlineData("--record", 2, "--record needs a value (FILE).")]
    [InlineData("--replay run.rec", null, null)]
    [InlineData("--replay", 2, "--replay needs a value (FILE).")]
    [InlineData("--record a.rec --replay b.rec", 2, "--record and --replay cannot be combined")]
    [InlineData("--editor", null, null)]
    [InlineData("--editor 12 --window 800x600", null, null)]
    [InlineData("--editor twelve", 2, "--editor 'twelve' is not a level ID")]
    [InlineData("--editor --replay b.rec", 2, "--editor cannot be combined")]
    [InlineData("--editor --save-to-content", null, null)]
    [InlineData("--save-to-content", 2, "--save-to-content only applies to the level editor")]
    [InlineData("--data-dir saves", null, null)]
    [InlineData("--data-dir", 2, "--data-dir needs a value (PATH).")]
    [InlineData("--remote-config tunables.json", null, null)]
    [InlineData("--remote-config", 2, "--remote-config needs a value (SOURCE).")]
    [InlineData("--analytics-endpoint https://collect.example/batch", null, null)]
    [InlineData("--analytics-endpoint ftp://collect.example", 2, "--analytics-endpoint 'ftp://collect.example' is not an http(s) URL.")]
    [InlineData("--analytics-endpoint", 2, "--analytics-endpoint needs a value (URL).")]
    [InlineData("--frames 3 --frames 4", 2, "--frames is given more than once; give it once.")]
    [InlineData("--bogus-flag", 2, "--bogus-flag is not an option of the game (see --help).")]
    [InlineData("-x", 2, "-x is not an option of the game")]
    [InlineData("play", 2, "'play' is not an option of the game; options start with --")]
    [InlineData("@options.txt", 2, "'@options.txt' is not an option of the game")]
    [InlineData("[suggest]", 2, "'[suggest]' is not an option of the game")]
    public void Each_option_runs_with_a_good_value_and_stops_with_one_line_otherwise(string line, int? code, string? message)
    {
        var outcome = Parse(line.Split(' '), out var printed);

        // A null code in the row stands for a run that goes on: exit code 0 and options present. A
        // row with 2 expects no options.
        Assert.Equal(code ?? 0, outcome.ExitCode);
        Assert.Equal(code == null, outcome.Options != null);
        // The parser hands a refusal back in Message and writes nothing itself, so the caller
        // decides where the line goes.
        Assert.Empty(printed);
        if (message == null)
        {
            Assert.Null(outcome.Message);
        }
        else
        {
            Assert.Contains(message, outcome.Message, StringComparison.Ordinal);
            // Contains has already failed on a null message, so the null-forgiving mark holds
            // here.
            Assert.DoesNotContain('\n', outcome.Message!);
        }
    }

    [Fact]
    public void Values_are_handed_down_typed()
    {
        var o = Parse(["--window", "720x1280", "--frames", "30", "--screenshot", "p.png", "--seed", "7", "--autoplay-skill", "40",
            "--editor", "12", "--save-to-content", "--fullscreen", "--analytics-log"], out _).Options!;

        Assert.Equal((720, 1280), o.WindowSize);
        Assert.Equal(30, o.Frames);
        Assert.Equal("p.png", o.ScreenshotPath);
        Assert.Equal(7UL, o.Seed);
        // The arguments hold no --autoplay: giving a skill of 40 is enough to turn autoplay on.
        Assert.True(o.Autoplay);
        Assert.Equal(40, o.AutoplaySkill);
        Assert.True(o.Editor);
        Assert.Equal(12, o.EditorLevel);
        Assert.True(o.SaveToContent && o.Fullscreen && o.AnalyticsLog);
        // These two switches were left out above, so they must stay off while their neighbours are
        // on.
        Assert.False(o.Headless || o.Uncapped);

        // An empty command line is valid and yields the defaults: null where nothing was chosen,
        // and a fixed skill even though autoplay is off.
        var plain = Parse([], out _).Options!;
        Assert.Null(plain.WindowSize);
        Assert.Null(plain.Frames);
        Assert.False(plain.Autoplay || plain.Editor);
        Assert.Equal(AppOptions.DefaultAutoplaySkill, plain.AutoplaySkill);
        Assert.Null(plain.EditorLevel);
    }

    // Each row: the option's value (null: not given), the environment's, the value the game gets.
    [Theory]
    [InlineData("http://opt.test/", "http://env.test/", "http://opt.test/")]
    [InlineData(null, "http://env.test/", "http://env.test/")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    public void The_environment_stands_in_for_a_missing_option(string? option, string? environment, string? expected)
    {
        // Every row runs for all three options, which makes twelve checks. Each entry ties an
        // option to its variable and to the property that must receive the value.
        foreach (var (name, variable, read) in new (string, string, Func<AppOptions, string?>)[]
        {
            ("--data-dir", GameCommandLine.DataDirVariable, o => o.DataDir),
            ("--remote-config", GameCommandLine.RemoteConfigVariable, o => o.RemoteConfig),
            ("--analytics-endpoint", GameCommandLine.AnalyticsEndpointVariable, o => o.AnalyticsEndpoint),
        })
        {
            // A null option leaves out the name as well, since a name without its value is refused
            // with exit code 2.
            var args = option == null ? Array.Empty<string>() : new[] { name, option };
            // The lookup answers for the one variable under test, so an option that read another
            // variable would get null and fail the second row. An empty variable counts as not
            // set, as the third row expects.
            var outcome = Parser.Parse(args, v => v == variable ? environment : null, TextWriter.Null);

            Assert.Equal(expected, read(outcome.Options!));
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_with_its_meaning_and_exits_0(string option)
    {
        var outcome = Parse([option], out var printed);

        Assert.Equal(0, outcome.ExitCode);
        // Null options with exit code 0 tell the caller to stop without treating it as an error.
        Assert.Null(outcome.Options);
        // The space after --autoplay is deliberate: without it the --autoplay-skill entry would
        // satisfy the check too.
        foreach (var name in new[]
        {
            "--window", "--fullscreen", "--uncapped", "--frames", "--screenshot", "--headless", "--seed", "--autoplay ",
            "--autoplay-skill", "--record", "--replay", "--editor", "--save-to-content", "--data-dir", "--remote-config",
            "--analytics-endpoint", "--analytics-log", "--version",
        })
        {
            Assert.Contains(name, printed, StringComparison.Ordinal);
        }

        Assert.Contains("default 540x960", printed, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var outcome = Parse(["--version"], out var printed);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Options);
        // Trim drops the line ending that follows the printed version.
        Assert.Equal(GameCommandLine.Version, printed.Trim());
    }

    [Fact]
    public void The_readme_option_table_lists_what_help_lists()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var help = Parser.Help();
        foreach (var line in help.Split('\n'))
        {
            var trimmed = line.TrimStart();
            // Wrapped descriptions and headings do not begin with two dashes and are passed over,
            // and --help itself need not be in the README.
            if (!trimmed.StartsWith("--", StringComparison.Ordinal) || trimmed.StartsWith("--help", StringComparison.Ordinal))
            {
                continue;
            }

            // The name ends at the first space, so a value placeholder after it is cut off.
            var name = trimmed.Split(' ')[0];
            // Just the opening backtick is matched, which lets the README show a value after the
            // name inside the same code span.
            Assert.True(readme.Contains("`" + name, StringComparison.Ordinal), $"README's option table lacks {name}");
        }
    }

    /// <summary>
    /// Runs the parser with every environment variable reported as unset, so settings on the test
    /// machine cannot change a result, and returns the printed text beside the outcome.
    /// </summary>
    private static CommandLineOutcome Parse(string[] args, out string printed)
    {
        using var output = new StringWriter();
        var outcome = Parser.Parse(args, _ => null, output);
        printed = output.ToString();
        return outcome;
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file. Past the
    /// drive's root Parent is null, the loop ends and the method throws.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BalloonRelay.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }
}
