using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// Keeps the editor's canvas fitting the window: the panel takes at most a share of the width (a narrow
/// window scales it down), and the status bar is as tall as its wrapped key help needs.
/// </summary>
public sealed class EditorPanelFit : Component
{
    /// <summary>The largest share of the window's width the panel may take.</summary>
    public const float MaxPanelShare = 0.42f;

    private const float Inset = 12f;
    private const float StatusHeight = 72f;

    public Canvas? canvas;
    public RectBox? bar;
    public Label? status;
    public Label? help;

    private Vector2 _fittedTo;

    protected override void OnFrame()
    {
        if (canvas == null || bar == null || status == null || help == null || canvas.PictureSize == _fittedTo)
        {
            return;
        }

        var picture = canvas.PictureSize;
        _fittedTo = picture;
        var scale = MathF.Min(picture.Y / EditorPanel.ReferenceHeight, MaxPanelShare * picture.X / EditorPanel.Width);
        canvas.ReferenceResolution = new Vector2(canvas.ReferenceResolution.X, picture.Y / MathF.Max(scale, 1e-3f));

        // The help wraps to the bar's width, so its height is known only once the width is set.
        bar.Place(Vector2.Zero, new Vector2(1f, 0f), new Vector2(EditorPanel.Width * 0.5f, 0f), new Vector2(-EditorPanel.Width, 0f));
        help.Rect.Place(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(-2f * EditorPanel.BarMargin, 40f));
        var helpHeight = help.Wrap ? MathF.Max(help.LineHeight, help.PreferredHeight) : help.LineHeight;
        var height = Inset + StatusHeight + helpHeight + Inset;
        bar.Place(Vector2.Zero, new Vector2(1f, 0f), new Vector2(EditorPanel.Width * 0.5f, height * 0.5f), new Vector2(-EditorPanel.Width, height));
        status.Rect.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -Inset - (StatusHeight * 0.5f)), new Vector2(-2f * EditorPanel.BarMargin, StatusHeight));
        help.Rect.Place(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, Inset + (helpHeight * 0.5f)), new Vector2(-2f * EditorPanel.BarMargin, helpHeight));
    }
}
