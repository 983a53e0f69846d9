/*
 * Turns the raw argument strings into a CommandLineOutcome: typed options to run with, or an exit
 * code and at most one line of explanation. The option fields carry names, help text and value
 * parsers; the constructor joins them into one root command, which serves both parsing and help.
 * Parse then works in a fixed order: stray bracketed word, help, parse errors, version,
 * conflicting options, and last the defaults and environment fallbacks. A bad value is caught by
 * an option's own parser, a bad combination by Conflict. Only help and version are printed here; a
 * refusal travels back in the outcome for the caller to print.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using QuorvelGames;
using Relay.Window;

namespace Relay.App;

/// <summary>
/// The game's one option table: every option with its meaning and default, read once at start and handed down
/// as <see cref="AppOptions"/>. A bad command line stops the start-up with one line naming the option (exit code 2)
/// before anything else happens.
/// </summary>
internal sealed class GameCommandLine
{
    /// <summary>
    /// Equals ExitCodes.Usage, and Program returns it unchanged as the process's exit code, so the
    /// two must stay the same number.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Read from the assembly that holds this class, not from the entry assembly; "0" when it
    /// carries no informational version.
    /// </summary>
    public static string Version =>
        typeof(GameCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>
    /// Taken from GameDataFolder, so the help text, the lookup in Parse and the folder code share
    /// one name.
    /// </summary>
    public static readonly string DataDirVariable = GameDataFolder.Names.EnvironmentVariable;
    public const string RemoteConfigVariable = "BALLOON_RELAY_REMOTE_CONFIG";
    public const string AnalyticsEndpointVariable = "BALLOON_RELAY_ANALYTICS_ENDPOINT";

    /// <summary>
    /// The parser's null means refused, and ParseOne turns it into an error. The error message
    /// takes its limits from WindowOptions but the Description spells them out, as it does the
    /// default sizes, so a change to any of these has to be made here too.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _window = new("--window")
    {
        HelpName = "WxH",
        Description = "Window size in pixels, each side 64 to 8192 (default 540x960; the editor 1280x720).",
        CustomParser = r => ParseOne<(int Width, int Height)?>(r, text => WindowOptions.TryParseSize(text, out var w, out var h) ? (w, h) : null,
            $"is not WIDTHxHEIGHT with sides {WindowOptions.MinSide} to {WindowOptions.MaxSide}, e.g. 720x1280"),
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles it)." };

    private readonly Option<bool> _uncapped = new("--uncapped") { Description = "No vsync and no frame cap." };

    /// <summary>
    /// Nullable so that "not given" reaches the runs as null and each can choose its own length.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames")
    {
        HelpName = "N",
        Description = "Stop after N frames (default: run until the window is closed; 600 with --headless).",
        CustomParser = r => ParseOne(r, text => PositiveInt(text), "is not a whole number of at least 1"),
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        HelpName = "PATH",
        Description = "With --frames N: write the picture of frame N as PNG to PATH, then exit.",
        CustomParser = NonEmpty,
    };

    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window, as fast as possible, and report where the game stands." };

    /// <summary>
    /// Nullable because 0 is a valid seed and must differ from no seed at all. A sign, a space or a
    /// number above the range fails TryParse and is refused.
    /// </summary>
    private readonly Option<ulong?> _seed = new("--seed")
    {
        HelpName = "N",
        Description = "Random seed of the run, 0 to 18446744073709551615 (default: from the clock).",
        CustomParser = r => ParseOne(r, text => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : (ulong?)null,
            "is not a whole number from 0 to 18446744073709551615"),
    };

    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A bot plays through the same input path as a player (a demo to watch)." };

    /// <summary>
    /// Only the upper bound is tested, because NumberStyles.None already refuses a minus sign: 100
    /// passes, 101 and -1 do not. It stays null when not given, since Parse switches the bot on by
    /// its mere presence.
    /// </summary>
    private readonly Option<int?> _autoplaySkill = new("--autoplay-skill")
    {
        HelpName = "0..100",
        Description = $"How well the bot plays, 0 to 100; implies --autoplay (default {AppOptions.DefaultAutoplaySkill}).",
        CustomParser = r => ParseOne(r, text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s <= 100 ? s : (int?)null,
            "is not a whole number from 0 to 100"),
    };

    private readonly Option<string?> _record = new("--record")
    {
        HelpName = "FILE",
        Description = "Record every frame's input with the seed and tunables to FILE (progress is kept in memory).",
        CustomParser = NonEmpty,
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        HelpName = "FILE",
        Description = "Replay a recording headless and check the run is the same (exit code 3 when it is not).",
        CustomParser = NonEmpty,
    };

    /// <summary>
    /// The value is optional, so no token gives null without an error; ParseOne would refuse the
    /// empty text. Null therefore can't tell a bare --editor from none, and Parse looks for the
    /// option's result as well.
    /// </summary>
    private readonly Option<int?> _editor = new("--editor")
    {
        HelpName = "LEVEL_ID",
        Arity = ArgumentArity.ZeroOrOne,
        Description = "Open the level editor, on LEVEL_ID or on the first level.",
        CustomParser = r => r.Tokens.Count == 0 ? null : ParseOne(r, text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : (int?)null,
            "is not a level ID (a whole number)"),
    };

    private readonly Option<bool> _saveToContent = new("--save-to-content")
    {
        Description = "The editor saves into the source tree's content/levels (from a checkout, to commit levels) instead of the data folder's levels.",
    };

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        HelpName = "PATH",
        Description = $"Where progress, settings, user levels, logs and caches live (also ${DataDirVariable}; default $XDG_DATA_HOME/{GameDataFolder.Names.FolderName}, else ~/.local/share/{GameDataFolder.Names.FolderName}).",
        CustomParser = NonEmpty,
    };

    private readonly Option<string?> _remoteConfig = new("--remote-config")
    {
        HelpName = "SOURCE",
        Description = $"Tunables from a JSON file or an http(s) URL (also ${RemoteConfigVariable}; default: the cached copy, else built-in values).",
        CustomParser = NonEmpty,
    };

    private readonly Option<string?> _analyticsEndpoint = new("--analytics-endpoint")
    {
        HelpName = "URL",
        Description = $"Post analytics batches to this http(s) URL (also ${AnalyticsEndpointVariable}; default: events are only queued).",
        CustomParser = r => ParseOne(r, text => IsHttpUrl(text) ? text : null, "is not an http(s) URL"),
    };

    private readonly Option<bool> _analyticsLog = new("--analytics-log") { Description = "Print each analytics event as it is queued." };

    private readonly RootCommand _root;
    /// <summary>
    /// Set by the constructor's loop, since the library creates this option itself; Parse needs it
    /// to recognise --version.
    /// </summary>
    private readonly Option _version = null!;

    public GameCommandLine()
    {
        _root = new RootCommand("Balloon Relay: a 3D runner race against two rivals. With no options the game opens in a window.")
        {
            _window, _fullscreen, _uncapped, _frames, _screenshot, _headless, _seed, _autoplay, _autoplaySkill,
            _record, _replay, _editor, _saveToContent, _dataDir, _remoteConfig, _analyticsEndpoint, _analyticsLog,
        };
        // A new RootCommand brings a built-in directive of the library's; the game offers none.
        _root.Directives.Clear();
        // RootCommand adds help and version on its own, so they are found by type here to reword
        // their help lines.
        foreach (var option in _root.Options)
        {
            if (option is VersionOption version)
            {
                version.Description = "Print the version and exit.";
                _version = version;
            }
            else if (option is HelpOption)
            {
                option.Description = "List every option with its meaning and default, and exit.";
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="args"/>; <paramref name="getEnvironment"/> stands in for the process environment.
    /// Help and version are written to <paramref name="output"/>.
    /// </summary>
    public CommandLineOutcome Parse(IReadOnlyList<string> args, Func<string, string?> getEnvironment, TextWriter output)
    {
        // The parser would take a leading "[word]" as a directive and drop it; a game has none, so it is a stray word.
        if (args.Count > 0 && args[0].StartsWith('[') && args[0].EndsWith(']'))
        {
            // The word is put in single quotes because Unknown looks for its token between quotes.
            return CommandLineOutcome.Done(UsageError, Unknown($"'{args[0]}'"));
        }

        // "@file" is a plain argument here, never a file of further options.
        var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before the errors, so a request for help is answered with exit code 0 and not
        // with a complaint.
        if (result.Action is HelpAction)
        {
            // Invoking the result is what prints the help; both streams go to the caller's writer,
            // which lets Help capture the text.
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return CommandLineOutcome.Done(0);
        }

        if (result.Errors.Count > 0)
        {
            // Several errors may be present, but the outcome holds one line, so only the most
            // telling is described.
            return CommandLineOutcome.Done(UsageError, Describe(FirstToTell(result.Errors)));
        }

        // The game's own version, whichever process hosts the parser.
        if (result.GetResult(_version) != null)
        {
            output.WriteLine(Version);
            return CommandLineOutcome.Done(0);
        }

        // Runs after the error check, so the values it reads come from a line that parsed.
        var problem = Conflict(result);
        if (problem != null)
        {
            return CommandLineOutcome.Done(UsageError, problem);
        }

        var seed = result.GetValue(_seed);
        var skill = result.GetValue(_autoplaySkill);
        // With --autoplay-skill 0 the skill is 0 and Autoplay is true; with neither bot option it
        // is false and the skill 80. Without --seed the seed is the system's millisecond tick
        // count, so runs differ.
        return CommandLineOutcome.Run(new AppOptions
        {
            WindowSize = result.GetValue(_window),
            Fullscreen = result.GetValue(_fullscreen),
            Uncapped = result.GetValue(_uncapped),
            Frames = result.GetValue(_frames),
            ScreenshotPath = result.GetValue(_screenshot),
            Headless = result.GetValue(_headless),
            Seed = seed ?? (ulong)Environment.TickCount64,
            Autoplay = result.GetValue(_autoplay) || skill.HasValue,
            AutoplaySkill = skill ?? AppOptions.DefaultAutoplaySkill,
            RecordPath = result.GetValue(_record),
            ReplayPath = result.GetValue(_replay),
            Editor = result.GetResult(_editor) != null,
            EditorLevel = result.GetValue(_editor),
            SaveToContent = result.GetValue(_saveToContent),
            DataDir = OrEnvironment(result.GetValue(_dataDir), DataDirVariable, getEnvironment),
            RemoteConfig = OrEnvironment(result.GetValue(_remoteConfig), RemoteConfigVariable, getEnvironment),
            AnalyticsEndpoint = OrEnvironment(result.GetValue(_analyticsEndpoint), AnalyticsEndpointVariable, getEnvironment),
            AnalyticsLog = result.GetValue(_analyticsLog),
        });
    }

    /// <summary>The help text, as --help prints it.</summary>
    public string Help()
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        // Goes through Parse so the text can't drift from what --help prints. The environment is
        // not consulted, as help returns before any fallback.
        Parse(["--help"], _ => null, output);
        return output.ToString();
    }

    /// <summary>
    /// Returns the line for the first clash found, or null. Options with a value are tested for
    /// presence, while the headless and save-to-content flags are tested by value, so
    /// --headless=false counts as not headless.
    /// </summary>
    private string? Conflict(ParseResult result)
    {
        var screenshot = result.GetResult(_screenshot) != null;
        if (screenshot && result.GetResult(_frames) == null)
        {
            return "--screenshot needs --frames N: the picture is taken after frame N.";
        }

        // HeadlessRun tells the scene to draw nothing, so there would be no picture to write.
        if (screenshot && result.GetValue(_headless))
        {
            return "--screenshot needs a window: it cannot be combined with --headless.";
        }

        if (result.GetResult(_record) != null && result.GetResult(_replay) != null)
        {
            return "--record and --replay cannot be combined: a replay is checked against its own recording.";
        }

        // Program returns from its editor branch before a recording is created or a replay
        // compared, so the pair would be accepted without doing either.
        if (result.GetResult(_editor) != null && (result.GetResult(_record) != null || result.GetResult(_replay) != null))
        {
            return "--editor cannot be combined with --record or --replay.";
        }

        if (result.GetValue(_saveToContent) && result.GetResult(_editor) == null)
        {
            return "--save-to-content only applies to the level editor (--editor).";
        }

        return null;
    }

    // An option's own fault says more than the stray word it leaves behind ("--window= 720" leaves "720").
    private static ParseError FirstToTell(IReadOnlyList<ParseError> errors)
    {
        foreach (var e in errors)
        {
            if (e.SymbolResult is OptionResult or ArgumentResult)
            {
                return e;
            }
        }

        // Reached when only stray words are at fault; the caller has checked that the list is not
        // empty.
        return errors[0];
    }

    /// <summary>
    /// Turns a library error into one line in the game's wording, by what the error is attached to:
    /// an option, the command as a whole, or something else, whose message is kept.
    /// </summary>
    private static string Describe(ParseError error)
    {
        if (error.SymbolResult is OptionResult option)
        {
            var name = option.Option.Name;
            // No token means the name stood alone: --frames at the end of the line gives "--frames
            // needs a value (N)."
            if (option.Tokens.Count == 0)
            {
                var help = option.Option.HelpName;
                return $"{name} needs a value{(help == null ? "" : " (" + help + ")")}.";
            }

            // Counts how often the name itself was typed, so --seed 1 --seed 2 gives 2 and is
            // refused.
            if (option.IdentifierTokenCount > 1)
            {
                return $"{name} is given more than once; give it once.";
            }

            // Our own parsers' messages already name the option and the value.
            return error.Message.StartsWith(name, StringComparison.Ordinal) ? error.Message : $"{name}: {error.Message}";
        }

        var unmatched = error.SymbolResult == null || error.SymbolResult is CommandResult;
        return unmatched ? Unknown(error.Message) : error.Message;
    }

    // The parser reports a stray word or an unknown option as an unmatched token; name the token, as typed.
    private static string Unknown(string message)
    {
        // Relies on the quotes and not on the words around them. Taking the last quote keeps a
        // token such as it's whole.
        var start = message.IndexOf('\'', StringComparison.Ordinal);
        var end = message.LastIndexOf('\'');
        // With no quote, or a single one (start equals end), there is no token to cut out and the
        // message is passed on as it is.
        if (start < 0 || end <= start)
        {
            return message;
        }

        var token = message.Substring(start + 1, end - start - 1);
        // A message quoting '--fast' becomes "--fast is not an option of the game (see --help).";
        // a plain word such as 720 also gets the hint that options start with --.
        return token.StartsWith('-') ? $"{token} is not an option of the game (see --help)." : $"'{token}' is not an option of the game; options start with -- (see --help).";
    }

    /// <summary>
    /// T is unconstrained, so T? does not make a value type nullable: callers must use int?, ulong?
    /// and the like, or parse could not return null to refuse. For --frames 0 the error reads
    /// "--frames '0' is not a whole number of at least 1."
    /// </summary>
    private static T? ParseOne<T>(ArgumentResult r, Func<string, T?> parse, string problem)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var value = parse(text);
        if (value == null)
        {
            var name = r.Parent is OptionResult o ? o.Option.Name : "the value";
            r.AddError($"{name} '{text}' {problem}.");
        }

        // A null after an error is not mistaken for "not given", because Parse stops on errors
        // before it reads the values.
        return value;
    }

    /// <summary>
    /// Refuses an empty or blank value, as in --record= with nothing after it, and otherwise
    /// returns the text untrimmed.
    /// </summary>
    private static string? NonEmpty(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text) && r.Parent is OptionResult o)
        {
            // Starts with the option's name, which Describe checks for so that it does not put the
            // name in front twice.
            r.AddError($"{o.Option.Name} needs a value ({o.Option.HelpName}).");
            return null;
        }

        return text;
    }

    /// <summary>
    /// Null for 0, for signs, spaces and separators ("+5", "1,000"), and for numbers beyond int,
    /// where TryParse fails without throwing.
    /// </summary>
    private static int? PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    /// <summary>
    /// Uri gives the scheme in lower case, so the capitals a player may type still match. Relative
    /// text, other schemes and an empty host are refused.
    /// </summary>
    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>
    /// The command line wins over the environment. An empty variable counts as unset, so the result
    /// is null and the default applies further on.
    /// </summary>
    private static string? OrEnvironment(string? value, string variable, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrEmpty(value))
        {
            return value;
        }

        var env = getEnvironment(variable);
        return string.IsNullOrEmpty(env) ? null : env;
    }
}
