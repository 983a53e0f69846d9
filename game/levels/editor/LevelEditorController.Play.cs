using Relay.Platform;

namespace LevelEditor;

/// <summary>Play tests: the race on the edited record, and the way back to the editor.</summary>
public sealed partial class LevelEditorController
{
    /// <summary>The root switched on while a play test runs (it carries the <see cref="PlayWatch"/>).</summary>
    public SceneObject? PlayWatchRoot;

    /// <summary>The running play test, or null while editing.</summary>
    public EditorPlaySession? PlayTest { get; private set; }

    public bool IsPlaying => PlayTest != null;

    /// <summary>Plays the record as it stands, saved or not. False (with the reason on the status line) when it cannot.</summary>
    public bool Play()
    {
        if (PlayTest != null)
        {
            return false;
        }

        if (PlayBuilder == null)
        {
            SetStatus("Play tests are not available in this build.");
            return false;
        }

        if (_catalogueMissing)
        {
            SetStatus("No usable object catalogue is loaded: nothing to play.");
            return false;
        }

        var problem = Files?.Check(Document.Record);
        if (problem != null)
        {
            SetStatus("Cannot play this level: " + problem);
            return false;
        }

        Log.Info("Level editor: play test of level " + Document.Record.LevelID);
        PlayWatchRoot?.SetActive(true);
        PlayTest = EditorPlaySession.Start(Scene, Object, Document.Record, Content, PlayBuilder);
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
        session.End();
        PlayWatchRoot?.SetActive(false);
        SetStatus(status);
    }
}
