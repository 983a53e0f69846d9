/*
 * Checks that a play test borrows the scene and gives it back unchanged. The fixture receives
 * Build as its game builder; when the editor plays, Build notes the content it was handed and
 * makes the objects and catalogue changes a real game would. The tests then look at what was
 * handed over in _given, or end the play by key or end screen and compare the editor's state with
 * what it was before. Trimming a record to start at a later platform is tested directly, without a
 * scene.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Rendering;

namespace Relay.Tests.Editor;

/// <summary>
/// Play tests with a stand-in for the game: it records what it was given and builds a camera, a level root
/// of its own (as the level manager does), blocks of its own in the catalogue, and an end screen to show.
/// </summary>
public sealed class PlayTestTests : IDisposable
{
    private readonly List<GameContent> _given = new();
    private readonly EditorFixture _f;
    /// <summary>
    /// Made by Build, so it is null until a play test has started.
    /// </summary>
    private SceneObject? _end;

    public PlayTestTests()
    {
        // Assigned here because a field initializer cannot refer to the instance method Build.
        _f = new EditorFixture(play: Build);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Play_switches_the_editor_off_and_hands_the_game_only_a_copy_of_the_edited_record()
    {
        _f.Click(_f.Editor.Panel.AddMiddle);
        _f.Scene.Settings.SetInt("Level", 12);

        _f.Key(Key.P);

        Assert.True(_f.Editor.IsPlaying);
        Assert.False(_f.Editor.Object.ActiveInHierarchy);
        // The two nested checks say that the game was built once and was given one level only.
        var played = Assert.Single(Assert.Single(_given).Levels);
        Assert.Equal(EditorPlaySession.PlayedLevelId, played.LevelID);
        Assert.NotSame(_f.Document.Record, played);
        Assert.Equal(Records.Platforms(_f.Document.Record), Records.Platforms(played));
        // The stored 12 is hidden while playing: the game sees no value and gets the fallback 0.
        // The 12 is back once the test ends, as the Escape test checks.
        Assert.Equal(0, _f.Scene.Settings.GetInt("Level", 0));
        Assert.Same(_f.Scene.FindObject("Stand-in Camera")!.GetComponent<Camera>(), _f.Scene.Rendering.MainCamera);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Escape_ends_the_test_and_puts_the_editor_back_as_it_was(Key key)
    {
        _f.Scene.Settings.SetInt("Level", 12);
        var before = Records.Platforms(_f.Document.Record);
        _f.Editor.Play();
        _f.Host.Step(3);
        // Stands for a game that leaves slow motion and fog behind; the editor must put both back
        // when the test ends.
        _f.Scene.Clock.TimeScale = 0.5f;
        _f.Scene.Rendering.FogEnabled = true;

        _f.Key(key);

        Assert.False(_f.Editor.IsPlaying);
        Assert.True(_f.Editor.Object.ActiveInHierarchy);
        // Build makes this object a root of the scene, so removing the play test's own root is not
        // enough to clear it away.
        Assert.Null(_f.Scene.FindObject("Level"));
        Assert.Null(_f.Scene.FindObject("Play Test"));
        Assert.Equal(12, _f.Scene.Settings.GetInt("Level", 0));
        Assert.Equal(1f, _f.Scene.Clock.TimeScale);
        Assert.False(_f.Scene.Rendering.FogEnabled);
        Assert.Same(_f.Editor.EditorCamera, _f.Scene.Rendering.MainCamera);
        Assert.Equal(before, Records.Platforms(_f.Document.Record));
        Assert.Equal("Play test stopped.", _f.Editor.StatusText);
    }

    [Fact]
    public void The_end_screen_returns_to_the_editor_a_moment_after_it_opens()
    {
        _f.Click(_f.Editor.Panel.Play);
        // Build returns empty references, so the end screen to watch is handed over here by hand.
        _f.Editor.PlayTest!.EndScreen = _end;
        _f.Host.Step(2);

        _end!.SetActive(true);
        // Stops 0.2 seconds short of the delay; the next 0.4 seconds then pass it by 0.2.
        _f.Host.RunSeconds(PlayWatch.EndScreenSeconds - 0.2f);
        Assert.True(_f.Editor.IsPlaying);

        _f.Host.RunSeconds(0.4f);
        Assert.False(_f.Editor.IsPlaying);
        Assert.Equal("Play test finished.", _f.Editor.StatusText);
        Assert.Equal(0, _f.Scene.FaultCount);
    }

    [Fact]
    public void The_blocks_a_play_test_makes_for_itself_do_not_replace_the_editors()
    {
        var catalogue = LevelDataManager.Instance!;
        var ground = catalogue.groundTemplate;
        var cone = catalogue.objectEntries[0].template;
        // A count of the templates shows whether those made by the game are removed again, and not
        // merely unhooked from the catalogue.
        var templates = _f.Scene.TemplateHolder.ChildCount;

        _f.Editor.Play();
        _f.Host.Step(2);
        _f.Key(Key.Escape);
        // Adding a platform after the play makes the view build from the catalogue again, which
        // would fail or fault if it still pointed at the game's blocks.
        _f.Editor.AddPlatform(PlatformType.END_PLATFORM);
        _f.Host.Step(1);

        Assert.Same(ground, catalogue.groundTemplate);
        Assert.Same(cone, catalogue.objectEntries[0].template);
        Assert.Equal(templates, _f.Scene.TemplateHolder.ChildCount);
        Assert.Equal(4, _f.View.PlatformCount);
        Assert.Equal(0, _f.Scene.FaultCount);
    }

    [Theory]
    [InlineData(0, "S4@0 M3@45 E6@85", "0:0,10 1:2.5,50 2:0,90")]
    [InlineData(1, "S3@0 E6@40", "1:2.5,5 2:0,45")]      // the middle platform becomes the start
    [InlineData(2, "S2@0 E6@35", "2:0,40")]              // a short start runs up to the end platform
    public void Playing_from_a_platform_starts_there_and_leaves_out_what_lies_before(int platform, string platforms, string objects)
    {
        var record = Records.Make(7, "S4@0 M3@45 E6@85", "0:0,10 1:2.5,50 2:0,90");

        // Positions are shifted by the chosen platform's start. From platform 1 at 45, the objects
        // at 50 and 90 move to 5 and 45, and the one at 10 is dropped. From the end at 85, a start
        // of 2 tiles goes in front, so the end lies at 2 * 5 + 25 = 35 and the object at 90 moves
        // to 35 + 5 = 40.
        var played = EditorPlaySession.FromPlatform(record, platform, TrackGeometry.Default);

        Assert.Equal(platforms, Records.Platforms(played));
        Assert.Equal(objects, Records.Objects(played));
        Assert.Null(LevelPlayability.Problem(played));
        // The record passed in must stay as it was, since it can be the one being edited.
        Assert.Equal("S4@0 M3@45 E6@85", Records.Platforms(record));
    }

    [Fact]
    public void Shift_P_plays_from_the_platform_under_the_pointer_and_comes_back_to_the_same_view()
    {
        // Selects an object and then flies away from the opening view, so that coming back to a
        // default view or an empty selection would be noticed.
        _f.ClickWorld(new System.Numerics.Vector3(2.5f, -1f, 50f), MouseKey.Left);
        _f.Next(s => s.SetKey(Key.D, true));
        _f.Host.Step(20);
        _f.Next(s => s.SetKey(Key.D, false));
        var view = _f.Editor.EditorCamera.Transform.Position;
        _f.PointAt(new System.Numerics.Vector3(-8f, -1f, 60f));

        _f.Key(Key.P, Key.LeftShift);

        Assert.True(_f.Editor.IsPlaying);
        // The pointer at z 60 is over the platform from 45 to 80, so play starts there and the end
        // moves to 80 - 45 = 35. Pointing does not change the selection.
        Assert.Equal("S2@0 E6@35", Records.Platforms(Assert.Single(Assert.Single(_given).Levels)));
        _f.Host.Step(5);
        _f.Key(Key.Escape);

        Assert.False(_f.Editor.IsPlaying);
        // The Escape that ends the play must not also open the editor's quit question.
        Assert.False(_f.Editor.IsAsking);
        Assert.Equal(view, _f.Editor.EditorCamera.Transform.Position);
        Assert.Equal(EditorSelection.Object(1), _f.Editor.Selection);
        Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(_f.Document.Record));
    }

    [Fact]
    public void Without_a_game_builder_play_says_it_is_not_available()
    {
        // A second fixture, because the shared one was given a builder.
        using var f = new EditorFixture();
        f.Key(Key.P);

        Assert.False(f.Editor.IsPlaying);
        Assert.Contains("not available", f.Editor.StatusText);
    }

    /// <summary>
    /// Called by the editor when play starts. What hangs under root goes with it; the level root
    /// and the catalogue entries lie outside it and have to be undone separately.
    /// </summary>
    private GameSceneRefs Build(Scene scene, GameContent content, Transform root)
    {
        _given.Add(content);
        var camera = scene.Create("Stand-in Camera", root);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();

        // The game's level manager makes its level root a root of the scene, and fills the catalogue with its own blocks.
        scene.Create("Level");
        var catalogue = LevelDataManager.Instance!;
        catalogue.groundTemplate = scene.CreateTemplate("Game Ground");
        catalogue.objectEntries[0].template = scene.CreateTemplate("Game Cone");
        _end = scene.Create("End Screen", root, active: false);
        return new GameSceneRefs();
    }
}
