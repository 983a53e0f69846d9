/*
 * Drives the level editor's scene through a fixture that simulates mouse and keyboard, and checks
 * the edited record, the built view and the status against each other. A test acts through the
 * panel, a world click or a key, then reads the document back in the compact notation of Records
 * and compares it with what the view shows. Input is edge driven, so a press and its release are
 * given in separate frames. The expected numbers rest on the fixture's starting level, S4@0 M2@45
 * E6@80 with objects at z 10 and z 50.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Input;
using Relay.Platform.Rendering;

namespace Relay.Tests.Editor;

public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from a fresh
    /// editor and an empty undo history.
    /// </summary>
    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_editor_opens_the_level_built_as_the_game_lays_it_out_seen_across_the_track()
    {
        Assert.Equal(3, _f.View.PlatformCount);
        Assert.Equal(2, _f.View.ObjectCount);
        var middle = _f.View.GetPlatform(1);
        Assert.Equal(new Vector3(0f, -1f, 45f), middle.Transform.Position);
        Assert.Equal(2, EditorFixture.TilesOf(middle));
        Assert.Equal(new Vector3(2.5f, -1f, 50f), _f.View.GetObject(1).Transform.Position);
        Assert.Same(_f.Editor.EditorCamera, _f.Scene.Rendering.MainCamera);
        // The forward vector is flattened first, so the camera may tilt down as long as its
        // heading is along -X, across a track that runs along Z.
        Assert.True(Vector3.Distance(-Vector3.UnitX, Flat(_f.Editor.EditorCamera.Transform.Forward)) < 1e-3f);
        Assert.Equal(0, _f.Scene.FaultCount);
    }

    [Fact]
    public void The_add_button_adds_a_platform_with_the_panel_length_and_grade_and_the_keys_undo_and_redo_it()
    {
        _f.Editor.Panel.Length.Value = 15f;
        _f.Editor.Panel.Grade.Value = (int)BaloonHardness.Hard;

        _f.Click(_f.Editor.Panel.AddMiddle);

        // Length 15 becomes 3 tiles of 5, and the new platform goes in before the end. A platform
        // takes its tiles plus 25 of gap, so the end moves from 80 to 80 + 15 + 25 = 120.
        Assert.Equal("S4@0 M2@45 M3@80! E6@120", Records.Platforms(_f.Document.Record));
        Assert.Equal(EditorSelection.Platform(2), _f.Editor.Selection);
        Assert.Equal(4, _f.View.PlatformCount);
        Assert.Equal(120f, _f.View.GetPlatform(3).startZ);

        _f.Key(Key.Z, Key.LeftControl);
        Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(_f.Document.Record));
        Assert.Equal(3, _f.View.PlatformCount);
        Assert.Equal(80f, _f.View.GetPlatform(2).startZ);

        _f.Key(Key.Y, Key.LeftControl);
        Assert.Equal(4, _f.View.PlatformCount);
        _f.Key(Key.Z, Key.LeftControl);
        // Ctrl+Shift+Z is a second way to redo, so the undo just before it is needed to leave
        // something to bring back.
        _f.Key(Key.Z, Key.LeftControl, Key.LeftShift);
        Assert.Equal("S4@0 M2@45 M3@80! E6@120", Records.Platforms(_f.Document.Record));
        Assert.Equal(0, _f.Scene.FaultCount);
    }

    [Fact]
    public void A_right_click_on_the_track_places_the_chosen_object_there_and_undo_takes_it_away()
    {
        _f.Editor.Panel.Objects.dropdown!.Value = 2;

        // The clicked point is snapped before it is stored: -3.1, 31.2 becomes -3, 31 in the
        // record.
        _f.ClickWorld(new Vector3(-3.1f, -1f, 31.2f), MouseKey.Right);

        Assert.Equal("0:0,10 1:2.5,50 2:-3,31", Records.Objects(_f.Document.Record));
        Assert.Equal(3, _f.View.ObjectCount);
        Assert.Equal("Wall", _f.View.GetObject(2).Name);
        Assert.Equal(EditorSelection.Object(2), _f.Editor.Selection);

        _f.Click(_f.Editor.Panel.Undo);
        Assert.Equal(2, _f.View.ObjectCount);
        _f.Click(_f.Editor.Panel.Redo);
        Assert.Equal(3, _f.View.ObjectCount);
    }

    [Fact]
    public void Clicks_on_the_panel_do_not_reach_the_track()
    {
        // The pointer rests on a plain label, not a button, so what is checked is that the panel
        // itself keeps a right click from placing an object behind it.
        var on = _f.Editor.Panel.LevelInfo.Rect.GetPictureCenter();
        _f.Next(s =>
        {
            s.MovePointer(on);
            s.SetMouse(MouseKey.Right, true);
        });
        _f.Next(s => s.SetMouse(MouseKey.Right, false));

        Assert.Equal(2, _f.Document.ObjectCount);
    }

    [Fact]
    public void A_left_click_selects_an_object_or_a_platform_and_the_delete_key_deletes_it()
    {
        _f.ClickWorld(new Vector3(2.5f, -1f, 50f), MouseKey.Left);
        Assert.Equal(EditorSelection.Object(1), _f.Editor.Selection);

        _f.Key(Key.Delete);
        Assert.Equal("0:0,10", Records.Objects(_f.Document.Record));

        // Platform 1 starts at 45 and the next at 80, so z 60 belongs to it. Deleting it closes
        // the hole: the end moves up to 4 * 5 + 25 = 45.
        _f.ClickWorld(new Vector3(-8f, -1f, 60f), MouseKey.Left);
        Assert.Equal(EditorSelection.Platform(1), _f.Editor.Selection);
        Assert.True(_f.View.GetPlatform(1).isSelected);

        _f.Key(Key.Delete);
        Assert.Equal("S4@0 E6@45", Records.Platforms(_f.Document.Record));
        Assert.Equal(EditorSelection.None, _f.Editor.Selection);

        _f.ClickWorld(new Vector3(0f, -1f, -30f), MouseKey.Left);
        Assert.Equal(EditorSelection.None, _f.Editor.Selection);
    }

    [Fact]
    public void Dragging_the_length_slider_resizes_the_selected_platform_in_whole_tiles_as_one_undo_step()
    {
        _f.Editor.Select(EditorSelection.Platform(1));
        // The panel takes over the selected platform's length on the next frame, so the slider
        // must not be read before this step.
        _f.Host.Step(1);
        Assert.Equal(10f, _f.Editor.Panel.Length.Value);
        var slider = _f.Editor.Panel.Length.Rect;
        var left = slider.LocalToPicture(new Vector2(slider.LocalRect.X, 0f));
        var width = slider.GetPictureSize().X;
        // Turns a length into a point on the slider, whose full width stands for 0 to 150.
        Vector2 At(float length) => left + new Vector2(width * length / 150f, 0f);

        // Press, move and release span three frames, as a real drag does. The last value, 52,
        // gives 10 whole tiles, so the platform becomes 50 long and the end moves to 45 + 50 + 25
        // = 120.
        _f.Next(s => s.SetPointer(At(30f), true));
        _f.Next(s => s.MovePointer(At(52f)));
        _f.Next(s => s.SetPointer(At(52f), false));

        Assert.Equal("S4@0 M10@45 E6@120", Records.Platforms(_f.Document.Record));
        Assert.Equal("50", _f.Editor.Panel.LengthInfo.valueText!.Text);
        Assert.Equal("Platform 2 is 50 long.", _f.Editor.StatusText);
        _f.Host.Step(1);
        Assert.Equal(10, EditorFixture.TilesOf(_f.View.GetPlatform(1)));
        Assert.Equal(120f, _f.View.GetPlatform(2).startZ);
        // The press at 30 and the move to 52 both change the length, yet a single undo must bring
        // back 10.
        Assert.Equal(1, _f.Editor.History.UndoCount);

        _f.Editor.Undo();
        Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(_f.Document.Record));
        Assert.Equal(10f, _f.Editor.Panel.Length.Value);
    }

    [Fact]
    public void The_helper_toggles_show_and_hide_trigger_volumes_and_lane_guides()
    {
        var volumes = _f.Editor.Helpers.TriggerVolumes;
        var guides = _f.Editor.Helpers.LaneGuides;
        Assert.False(volumes.ActiveSelf);
        Assert.True(guides.ActiveSelf);

        _f.Click(_f.Editor.Panel.TriggerVolumes);
        _f.Host.Step(1);
        Assert.True(volumes.ActiveSelf);

        // Three platform volumes, and a jump volume in each of the six ramps.
        Assert.Equal(3 + 6, volumes.Transform.ChildCount);

        _f.Click(_f.Editor.Panel.LaneGuides);
        _f.Click(_f.Editor.Panel.TriggerVolumes);
        _f.Host.Step(1);
        Assert.False(volumes.ActiveSelf);
        Assert.False(guides.ActiveSelf);
    }

    [Fact]
    public void The_fly_keys_move_the_editor_camera_while_held()
    {
        var before = _f.Editor.EditorCamera.Transform.Position;
        _f.Next(s => s.SetKey(Key.D, true));
        // The frame that presses the key counts as well, so the key is held for 1 + 9 = 10 frames
        // of a sixtieth of a second.
        _f.Host.Step(9);
        _f.Next(s => s.SetKey(Key.D, false));

        var moved = _f.Editor.EditorCamera.Transform.Position - before;
        Assert.Equal(10 * EditorScene.FlySpeed / 60f, moved.Z, 3);
        Assert.Equal(0f, moved.X, 3);
    }

    /// <summary>
    /// Drops the vertical part and rescales to length one. A vector pointing straight up or down
    /// has no heading left and would give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
