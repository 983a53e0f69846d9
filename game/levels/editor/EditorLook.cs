using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// The unlit materials of the editor's helpers and selection marks. All are opaque: volumes are drawn as
/// wire boxes, which read better over the track than filled boxes and need no see-through drawing.
/// </summary>
public sealed class EditorLook
{
    public readonly Material PlatformVolume = Make("Editor Platform Volume", new Color(0.25f, 0.45f, 1f));
    public readonly Material TriggerVolume = Make("Editor Trigger Volume", new Color(1f, 0.5f, 0.1f));
    public readonly Material LaneGuide = Make("Editor Lane Guide", new Color(1f, 1f, 1f));
    public readonly Material Tick = Make("Editor Tick", new Color(1f, 0.82f, 0.2f));
    public readonly Material Selected = Make("Editor Selection", new Color(1f, 0.9f, 0.1f));
    public readonly Material Missing = Make("Editor Missing Object", new Color(1f, 0.1f, 0.3f));

    private static Material Make(string name, Color color) => new(name, color) { Unlit = true };
}
