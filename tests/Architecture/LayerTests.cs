using Relay.Tests.Storage;

namespace Relay.Tests.Architecture;

/// <summary>
/// Pins the edges between projects and between folders that the design relies on, read from the compiled
/// code: a reference across a forbidden edge fails here with the type that makes it and the type it names.
/// </summary>
public class LayerTests
{
    private const string Raylib = "Raylib-cs";
    private const string PlatformName = "Relay.Platform";
    private const string GameName = "Relay.Game";
    private const string WindowName = "Relay.Window";
    private const string AppName = "BalloonRelay";

    private static readonly Lazy<CompiledAssembly> Platform = new(() => CompiledAssembly.Of(typeof(Relay.Platform.Core.Scene)));
    private static readonly Lazy<CompiledAssembly> Game = new(() => CompiledAssembly.Of(typeof(QuorvelGames.GameManager)));
    private static readonly Lazy<CompiledAssembly> Window = new(() => CompiledAssembly.Of(typeof(Relay.Window.SceneDrawer)));
    private static readonly Lazy<CompiledAssembly> App = new(() => CompiledAssembly.Read(GameProcess.Program));

    public static TheoryData<string, string[]> ForbiddenAssemblies => new()
    {
        // Only the window backend talks to the native library; the engine layer knows no game and no window.
        { PlatformName, [Raylib, GameName, WindowName, AppName] },
        { GameName, [Raylib, WindowName, AppName] },
        { WindowName, [GameName, AppName] },
        { AppName, [Raylib] },
    };

    [Theory]
    [MemberData(nameof(ForbiddenAssemblies))]
    public void Assemblies_reference_only_the_layers_below_them(string assembly, string[] forbidden)
    {
        var compiled = assembly switch
        {
            PlatformName => Platform.Value,
            GameName => Game.Value,
            WindowName => Window.Value,
            _ => App.Value,
        };

        var problems = new List<string>();
        foreach (var name in forbidden)
        {
            var users = compiled.Types.SelectMany(t => t.Uses.Where(u => u.Assembly == name).Select(u => t + " uses " + u)).ToList();
            problems.AddRange(users);
            if (users.Count == 0 && compiled.References.Contains(name))
            {
                problems.Add(assembly + " references " + name + " (no type of it is named; an assembly-level reference)");
            }
        }

        Assert.True(problems.Count == 0, assembly + " crosses a layer:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// A rule over folders: no type whose source is in a folder <c>From</c> matches names a type in a folder
    /// that <c>To</c> matches (given the user's folder too); platform rules see top-level folders only.
    /// </summary>
    private sealed record FolderRule(string Why, Func<string, bool> From, Func<string, string, bool> To)
    {
        public FolderRule(string why, Func<string, bool> from, Func<string, bool> to)
            : this(why, from, (_, t) => to(t))
        {
        }

        public override string ToString() => Why;
    }

    private static readonly Dictionary<string, FolderRule> GameRules = new()
    {
        ["editor is reached by nothing else in the game"] = new("the level editor is a tool on top of the game: only the app opens it", f => !In(f, "levels/editor"), f => In(f, "levels/editor")),
        ["proof tooling is reached by nothing else in the game"] = new("the bot, fuzz input and digests drive the game from outside", f => !In(f, "proof"), f => In(f, "proof")),
        ["publisher knows no race"] = new("analytics, remote configuration and advertisements serve any game", f => In(f, "publisher"), f => In(f, "flow") || In(f, "levels") || In(f, "racers") || In(f, "proof")),
        ["analytics and configuration stand alone"] = new("the publisher's services need nothing else of the game", f => f == "publisher", f => f != "publisher" && !In(f, "publisher")),
        ["shared helpers reach no game folder"] = new("ui and utilities are used by every folder, so they sit below all of them", f => In(f, "presentation/ui") || In(f, "presentation/utilities"), f => !In(f, "presentation/ui") && !In(f, "presentation/utilities")),
        ["level records reach only levels"] = new("records are loaded, edited and built; they know nothing of a race", f => In(f, "levels/data"), f => !In(f, "levels")),
    };

    private const string Ns = "Relay.Platform.";

    /// <summary>Maths, logging, random numbers, time and storage: used by everything, using only each other's lowest.</summary>
    private static readonly string[] Foundations = ["MathX", "Logging", "Random", "Time", "Storage"];

    private static string[] Over(params string[] namespaces) => [.. Foundations, .. namespaces];

    /// <summary>
    /// Which platform namespaces each may use. The core knows no subsystem; subsystems know the core and the
    /// foundations but not each other; widgets draw, read input and tween; the host puts a frame together.
    /// </summary>
    private static readonly Dictionary<string, string[]> AllowedEdges = new()
    {
        ["MathX"] = [],
        ["Logging"] = [],
        ["Random"] = [],
        ["Time"] = [],
        ["Storage"] = ["Logging"],
        ["Haptics"] = Over(),
        ["Review"] = Over(),
        ["Mediation"] = Over(),
        ["Core"] = Over(),
        ["Assets"] = Over("Core"),
        ["Audio"] = Over("Core"),
        ["Input"] = Over("Core"),
        ["Physics"] = Over("Core"),
        ["Rendering"] = Over("Core"),
        ["Routines"] = Over("Core"),
        ["Tweening"] = Over("Core"),
        ["Animation"] = Over("Core"),
        ["Particles"] = Over("Core"),
        ["StateMachines"] = Over("Core"),
        ["Ui"] = Over("Core", "Rendering", "Input", "Tweening"),
        ["Host"] = Over("Core", "Input", "Rendering", "Audio", "Physics", "Routines", "Tweening"),
    };

    /// <summary>
    /// Edges that break the layering for now, each with the reason it is still there (none today: the core
    /// once made and ran every subsystem; they now register with the scene as its systems).
    /// </summary>
    private static readonly Dictionary<(string From, string To), string> KnownExceptions = new();

    public static TheoryData<string> GameRuleNames => new(GameRules.Keys);

    public static TheoryData<string> PlatformNamespaces => new(AllowedEdges.Keys);

    [Theory]
    [MemberData(nameof(GameRuleNames))]
    public void Game_folders_keep_their_edges(string rule) => AssertRule(Game.Value, GameRules[rule], rule);

    [Theory]
    [MemberData(nameof(PlatformNamespaces))]
    public void Platform_namespaces_keep_their_edges(string from)
    {
        var problems = NamespaceEdges(Platform.Value)
            .Where(e => e.From == from && !AllowedEdges[from].Contains(e.To) && !KnownExceptions.ContainsKey((e.From, e.To)))
            .Select(e => e.User + " uses " + e.Used + " (" + from + " may use " + (AllowedEdges[from].Length == 0 ? "no other namespace" : string.Join(", ", AllowedEdges[from])) + ")")
            .ToList();
        Assert.True(problems.Count == 0, Ns + from + " crosses a layer:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_platform_namespace_has_its_edges_pinned_and_every_exception_is_still_needed()
    {
        var edges = NamespaceEdges(Platform.Value);
        var unplaced = Platform.Value.Types.Select(t => NamespaceOf(t.Name)).Where(n => n != null && !AllowedEdges.ContainsKey(n)).Distinct().ToList();
        Assert.True(unplaced.Count == 0, "platform namespaces without a line in AllowedEdges: " + string.Join(", ", unplaced));
        var stale = KnownExceptions.Keys.Where(k => !edges.Any(e => e.From == k.From && e.To == k.To)).ToList();
        Assert.True(stale.Count == 0, "known exceptions no longer used (take them out): " + string.Join(", ", stale));
    }

    [Fact]
    public void Each_platform_folder_is_its_own_namespace()
    {
        // Sub-folders share their folder's namespace; two names differ from the folder's to read well.
        var special = new Dictionary<string, string> { ["mathx"] = "MathX", ["statemachine"] = "StateMachines" };
        var wrong = new List<string>();
        foreach (var type in Platform.Value.Types)
        {
            var ns = NamespaceOf(type.Name);
            if (ns == null)
            {
                continue;
            }

            foreach (var folder in Folders(type, topLevel: true))
            {
                var expected = special.TryGetValue(folder, out var name) ? name : char.ToUpperInvariant(folder[0]) + folder[1..];
                if (ns != expected)
                {
                    wrong.Add(type + " is in " + Ns + ns + ", its folder's namespace is " + Ns + expected);
                }
            }
        }

        Assert.True(wrong.Count == 0, "platform types outside their folder's namespace:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_type_is_mapped_to_a_source_folder()
    {
        // A rule can only hold a type it can place; types the compiler makes up have no source of their own.
        foreach (var assembly in new[] { Platform.Value, Game.Value })
        {
            var unplaced = assembly.Types.Where(t => t.Files.Count == 0 && !t.Name.FullName.StartsWith('<')).Select(t => t.ToString()).ToList();
            Assert.True(unplaced.Count == 0, assembly.Name + " has types without a source file:\n" + string.Join("\n", unplaced));
        }
    }

    [Fact]
    public void The_reader_sees_edges_that_exist()
    {
        // Every rule above passes on today's code; these known edges show the reader is not simply blind.
        var upward = new FolderRule("the player does not use the game manager", f => In(f, "racers/player"), f => f == "flow");
        Assert.Contains(Violations(Game.Value, upward), p =>
            p.StartsWith("PlayerController [Relay.Game] (racers/player/", StringComparison.Ordinal) &&
            p.EndsWith(" uses QuorvelGames.GameManager [Relay.Game]", StringComparison.Ordinal));
        Assert.Contains(Window.Value.Types, t => t.Uses.Any(u => u.Assembly == Raylib));
        Assert.Contains(NamespaceEdges(Platform.Value), e => e.From == "Ui" && e.To == "Rendering");
    }

    private static void AssertRule(CompiledAssembly assembly, FolderRule rule, string name, bool topLevel = false)
    {
        var problems = Violations(assembly, rule, topLevel);
        Assert.True(problems.Count == 0, name + " (" + rule.Why + "):\n" + string.Join("\n", problems));
    }

    private static List<string> Violations(CompiledAssembly assembly, FolderRule rule, bool topLevel = false)
    {
        var folders = assembly.Types.ToDictionary(t => t.Name, t => Folders(t, topLevel));
        var problems = new List<string>();
        foreach (var type in assembly.Types)
        {
            foreach (var from in folders[type.Name].Where(rule.From))
            {
                foreach (var used in type.Uses.OrderBy(u => u.FullName, StringComparer.Ordinal))
                {
                    if (folders.TryGetValue(used, out var target) && target.Any(to => rule.To(from, to)))
                    {
                        problems.Add(type + " uses " + used);
                    }
                }
            }
        }

        return problems.Distinct().ToList();
    }

    private static List<string> Folders(CompiledType type, bool topLevel) => type.Files
        .Select(f => topLevel ? (f.Contains('/') ? f[..f.IndexOf('/')] : "") : (f.Contains('/') ? f[..f.LastIndexOf('/')] : ""))
        .Distinct().ToList();

    private static bool In(string folder, string area) =>
        folder == area || (folder.StartsWith(area, StringComparison.Ordinal) && folder.Length > area.Length && folder[area.Length] == '/');

    private sealed record NamespaceEdge(string From, string To, CompiledType User, TypeName Used);

    /// <summary>Every reference between two different platform namespaces, with the types that make it.</summary>
    private static List<NamespaceEdge> NamespaceEdges(CompiledAssembly assembly)
    {
        var edges = new List<NamespaceEdge>();
        foreach (var type in assembly.Types)
        {
            var from = NamespaceOf(type.Name);
            if (from == null)
            {
                continue;
            }

            foreach (var used in type.Uses.OrderBy(u => u.FullName, StringComparer.Ordinal))
            {
                var to = used.Assembly == assembly.Name ? NamespaceOf(used) : null;
                if (to != null && to != from)
                {
                    edges.Add(new NamespaceEdge(from, to, type, used));
                }
            }
        }

        return edges;
    }

    /// <summary>The platform namespace under Relay.Platform a type is in; null for compiler-made types.</summary>
    private static string? NamespaceOf(TypeName type)
    {
        if (!type.FullName.StartsWith(Ns, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = type.FullName[Ns.Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? null : rest[..dot];
    }
}
