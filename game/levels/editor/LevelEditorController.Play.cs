using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Logging;

namespace LevelEditor;

/// <summary>Play tests: the race on the edited record, and the way back to the editor.</summary>
public sealed partial class LevelEditorController
{
    /// <summary>The root switched on while a play test runs (it carries the <see cref="PlayWatch"/>).</summary>
    public SceneObject? PlayWatchRoot;

    private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation) _viewBeforePlay;

    /// <summary>The running play test, or null while editing.</summary>
    public EditorPlaySession? PlayTest { get; private set; }

    public bool IsPlaying => PlayTest != null;

    /// <summary>Plays the record as it stands, saved or not. False (with the reason on the status line) when it cannot.</summary>
    public bool Play() => PlayFrom(0);

    /// <summary>Plays from the platform under the pointer, else from the selected platform.</summary>
    public void PlayFromPointer()
    {
        var platform = -1;
        if (!IsPointerOverPanel && TrackPicker.PlanePoint(EditorCamera, this.Input.PointerPosition, Document.Geometry.PlatformY, out var point))
        {
            platform = TrackPicker.PickPlatform(Document, point.X, point.Z);
        }

        if (platform < 0 && _selection.IsPlatform)
        {
            platform = _selection.Index;
        }

        if (platform < 0)
        {
            SetStatus("Point at a platform (or select one) to play from it.");
            return;
        }

        PlayFrom(platform);
    }

    /// <summary>
    /// Plays the record from platform <paramref name="platform"/> on, that platform as the start (see
    /// <see cref="EditorPlaySession.FromPlatform"/>). False (with the reason on the status line) when it cannot.
    /// </summary>
    public bool PlayFrom(int platform)
    {
        if (PlayTest != null)
        {
            return false;
        }

        if (_catalogueMissing)
        {
            SetStatus("No usable object catalogue is loaded: nothing to play.");
            return false;
        }

        var played = EditorPlaySession.FromPlatform(Document.Record, platform, Document.Geometry);
        var problem = LevelPlayability.Problem(played) ?? Files?.Check(played);
        if (problem != null)
        {
            SetStatus("Cannot play this level: " + problem);
            return false;
        }

        if (PlayBuilder == null)
        {
            SetStatus("Play tests are not available in this build.");
            return false;
        }

        Log.Info(platform == 0
            ? "Level editor: play test of level " + Document.Record.LevelID
            : "Level editor: play test of level " + Document.Record.LevelID + " from platform " + (platform + 1));
        _viewBeforePlay = (EditorCamera.Transform.Position, EditorCamera.Transform.Rotation);
        PlayWatchRoot?.SetActive(true);
        PlayTest = EditorPlaySession.Start(Scene, Object, played, Content, PlayBuilder);
        return true;
    }

    /// <summary>Ends the play test and returns to the editor with the record as it was.</summary>
    public void EndPlay(string status)
    {
        var session = PlayTest;
        if (session == null)
        {
            return;
        }

        PlayTest = null;
        _escapeFromPlay = true;
        session.End();
        PlayWatchRoot?.SetActive(false);

        // Back to the view the test was started from.
        EditorCamera.Transform.Position = _viewBeforePlay.Position;
        EditorCamera.Transform.Rotation = _viewBeforePlay.Rotation;
        SetStatus(status);
    }
}
