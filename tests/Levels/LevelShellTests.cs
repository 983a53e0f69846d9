using System.Collections;
using System.Globalization;
using System.Reflection;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Tests.Core;
using Relay.Tests.Proof;
using Xunit.Abstractions;

namespace Relay.Tests.Levels;

public class LevelShellTests
{
    private readonly ITestOutputHelper _out;

    public LevelShellTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Rebuilding_levels_built_before_allocates_nothing()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        var levels = session.Refs.LevelManager;
        void Rebuilds()
        {
            // The longest shipped level and the first, one after the other: each takes over what the other left.
            levels.CreateLevel(23);
            session.Step(1);
            levels.CreateLevel(1);
            session.Step(1);
        }

        Rebuilds();
        var made = levels.Blocks!.Made;
        var bytes = AllocationProbe.LeastOf(3, Rebuilds);
        Assert.Equal(0L, bytes);
        Assert.Equal(made, levels.Blocks.Made);
        Assert.Equal(0, session.Scene.FaultCount);
    }

    /// <summary>
    /// A level raced on, cleared, another built over its shells, then the first built again: every part of it,
    /// kept or not, is as in the same game whose builds make their root, platforms and lanes anew, down to the
    /// live state of each component and the physics of each collider.
    /// </summary>
    [Fact]
    public void A_level_built_on_kept_shells_is_as_one_made_anew()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var fresh = BuiltAgain(recycle: false, out _);
        var kept = BuiltAgain(recycle: true, out var copied);

        Assert.Equal(0, copied);
        var differences = fresh.Zip(kept).Where(p => p.First != p.Second).Select(p => $"new:  {p.First}\nkept: {p.Second}").Take(5).ToList();
        Assert.True(differences.Count == 0 && fresh.Count == kept.Count, $"{fresh.Count} against {kept.Count} lines\n" + string.Join("\n", differences));
    }

    private static List<string> BuiltAgain(bool recycle, out int copied)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 22);
        var session = new PlaySession(ShippedContent.Load(), seed: 9, settings: settings);
        var levels = session.Refs.LevelManager;
        var shells = levels.Blocks!.Shells;
        shells.Recycles = recycle;
        Assert.True(session.PlayRaces(1, 60 * 200));
        var a = levels.GetLevel()!.LevelID;
        var made = shells.Made;
        foreach (var id in new[] { a, a == 1 ? 2 : 1, a })
        {
            levels.CreateLevel(id);
            session.Step(2);
        }

        copied = shells.Made - made;
        Assert.Equal(0, session.Scene.FaultCount);
        return Describe(levels.lastCreatedLevelRoot!);
    }

    /// <summary>Whole races through wins, failures and restarts, once on new level objects at every build and once on kept ones: the same to the last position.</summary>
    [Fact]
    public void Races_on_kept_shells_play_exactly_as_on_new_ones()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var fresh = Run(recycle: false, out var copiedFresh);
        var kept = Run(recycle: true, out var copiedKept);

        Assert.Equal(fresh, kept);
        Assert.Equal(0, copiedFresh);
        Assert.Equal(0, copiedKept);
    }

    [Fact]
    public void A_level_whose_hand_back_never_ran_goes_whole_and_the_next_builds_make_new_shells()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 4);
        var levels = session.Refs.LevelManager;
        var old = levels.lastCreatedLevelRoot!;
        var oldPlatforms = TrackHarness.Platforms(levels).Select(p => p.Object).ToList();

        // Switched off in the frame it cleared the level: its end-of-frame hand-back is stopped with it.
        levels.ClearLevel();
        levels.Object.SetActive(false);
        session.Step(1);
        Assert.True(old.IsDestroyed);
        Assert.All(oldPlatforms, p => Assert.True(p.IsDestroyed));

        levels.Object.SetActive(true);
        levels.CreateLevel(1);
        session.Step(1);
        levels.CreateLevel(1);
        session.Step(1);
        var built = TrackHarness.Platforms(levels);
        Assert.NotEmpty(built);
        Assert.All(built, p => Assert.True(p.Object.ActiveInHierarchy && p.boxCollider!.IsRegistered));
        Assert.True(TrackHarness.IsGone(old));
        Assert.Equal(0, session.Scene.FaultCount);
    }

    private string Run(bool recycle, out int copied)
    {
        var result = KeptObjectRaces.Run((blocks, keep) => blocks.Shells.Recycles = keep, blocks => blocks.Shells.Made, recycle, out copied);
        _out.WriteLine((recycle ? "kept: " : "new: ") + result);
        return result;
    }

    /// <summary>
    /// One line per object and component of the level: switches, live state, placement, physics, every copied
    /// field (parts of the level by their place in it, anything else by identity).
    /// </summary>
    private static List<string> Describe(SceneObject root)
    {
        var lines = new List<string>();
        Describe(root, root, "", lines);
        return lines;
    }

    private static void Describe(SceneObject obj, SceneObject root, string path, List<string> lines)
    {
        var t = obj.Transform;
        lines.Add(FormattableString.Invariant($"{path} {obj.Name}: on {obj.ActiveSelf}/{obj.ActiveInHierarchy}, {obj.Tag}, layer {obj.Layer}, at {t.LocalPosition} {t.LocalRotation} {t.LocalScale}, {t.ChildCount} children"));
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            var line = FormattableString.Invariant($"{path}#{i} {c.GetType().Name}: enabled {c.Enabled}, live {c.IsActiveAndEnabled}, created {c.Created}, started {c.Started}");
            if (c is Collider collider)
            {
                line += FormattableString.Invariant($", registered {collider.IsRegistered}, trigger {collider.IsTrigger}, bounds {collider.Bounds.Min} {collider.Bounds.Max}");
            }

            foreach (var field in BlockState.CopiedFields(c.GetType()))
            {
                line += $", {field.Name} {Value(field.GetValue(c), root, 0)}";
            }

            lines.Add(line);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i).Object, root, path + "/" + i, lines);
        }
    }

    private static string Value(object? value, SceneObject root, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case SceneObject or Transform or Component:
                return PathIn(value, root) ?? "outside " + NamePath(value);
            case string or ValueType:
                return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            case IList list when depth < 4 && list.Count <= 64:
                var items = new List<string>();
                foreach (var item in list)
                {
                    items.Add(Value(item, root, depth + 1));
                }

                return "[" + string.Join(" ", items) + "]";
            case IList list:
                return "list of " + list.Count;
            case Delegate or Type:
                return value.GetType().Name;
            case Mesh or Material:
                // Shared looks, the same in both games: by name (colours are the palette's, drawn alike in both).
                return value is Mesh mesh ? "mesh " + mesh.Name : "material " + ((Material)value).Name;
            case var _ when depth < 3:
                // A copy's own data (a rig, a curve) is its own clone: compared by what it holds.
                var fields = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                return value.GetType().Name + "{" + string.Join(" ", fields.Select(f => f.Name + "=" + Value(f.GetValue(value), root, depth + 1))) + "}";
            default:
                return value.GetType().Name;
        }
    }

    private static string NamePath(object value)
    {
        var obj = value switch
        {
            SceneObject o => o,
            Transform t => t.Object,
            _ => ((Component)value).Object,
        };
        var path = value is Component ? "#" + value.GetType().Name : "";
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            path = "/" + t.Object.Name + path;
        }

        return path;
    }

    private static string? PathIn(object value, SceneObject root)
    {
        var (obj, suffix) = value switch
        {
            SceneObject o => (o, ""),
            Transform t => (t.Object, "#transform"),
            Component c => (c.Object, "#" + c.GetType().Name),
            _ => (null, ""),
        };
        var path = suffix;
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            if (t.Object == root)
            {
                return "level" + path;
            }

            path = "/" + t.SiblingIndex + path;
        }

        return null;
    }
}
