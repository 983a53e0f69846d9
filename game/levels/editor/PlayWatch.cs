using Relay.Platform.Core;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>
/// Runs while a play test does: Escape (or Backspace, for windows that keep Escape for themselves) returns to
/// the editor at once; the end screen returns a moment after it opens, so the result can be seen.
/// </summary>
public sealed class PlayWatch : Component
{
    /// <summary>Real seconds the end screen stays before the editor comes back.</summary>
    public const float EndScreenSeconds = 2f;

    public LevelEditorController? editor;

    private float _endSeenAt = -1f;

    protected override void OnEnable() => _endSeenAt = -1f;

    protected override void OnFrame()
    {
        var session = editor?.PlayTest;
        if (editor == null || session == null)
        {
            return;
        }

        if (this.Input.KeyWentDown(Key.Escape) || this.Input.KeyWentDown(Key.Backspace))
        {
            editor.EndPlay("Play test stopped.");
            return;
        }

        var end = session.EndScreen;
        if (end == null || !end.ActiveInHierarchy)
        {
            return;
        }

        if (_endSeenAt < 0f)
        {
            _endSeenAt = Time.RealTime;
        }
        else if (Time.RealTime - _endSeenAt >= EndScreenSeconds)
        {
            editor.EndPlay("Play test finished.");
        }
    }
}
