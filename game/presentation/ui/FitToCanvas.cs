using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Scales a panel down (never up) so that it stays whole on its canvas, however wide the window is.</summary>
public sealed class FitToCanvas : Component
{
    /// <summary>Room left around the panel, in canvas units.</summary>
    public float Margin = 24f;

    protected override void OnLateFrame()
    {
        var box = Object.GetComponent<RectBox>();
        var canvas = box?.Canvas;
        if (box == null || canvas == null)
        {
            return;
        }

        var room = canvas.Size;
        var size = box.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var scale = Math.Clamp(MathF.Min((room.Y - (2f * Margin)) / size.Y, (room.X - (2f * Margin)) / size.X), 0.1f, 1f);
        if (box.LocalScale.X != scale)
        {
            box.LocalScale = new Vector2(scale, scale);
        }
    }
}
