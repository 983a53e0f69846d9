using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Arranges the settings card for the window's shape: the comfort and key columns one above the other in a
/// tall window, side by side in a wide one, so the rows stay large enough to read either way.
/// </summary>
public sealed class SettingsLayout : Component
{
    /// <summary>Tops of the two columns' contents in the stacked layout (card units, from the card's centre).</summary>
    public const float ComfortTop = 725f;
    public const float KeysTop = 1f;

    private static readonly Vector2 TallCard = new(1000f, 1780f);
    private static readonly Vector2 WideCard = new(2000f, 1080f);

    public RectBox Card = null!;
    public RectBox Title = null!;
    public RectBox Comfort = null!;
    public RectBox Keys = null!;

    private int _shown = -1;

    /// <summary>True while the columns stand side by side.</summary>
    public bool Wide => _shown == 1;

    protected override void OnLateFrame()
    {
        var canvas = Card.Canvas;
        if (canvas == null)
        {
            return;
        }

        var room = canvas.Size;
        var wide = room.X > room.Y * 1.25f ? 1 : 0;
        if (wide == _shown)
        {
            return;
        }

        _shown = wide;
        var size = wide == 1 ? WideCard : TallCard;
        Card.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var top = (size.Y * 0.5f) - 90f;
        Title.AnchoredPosition = new Vector2(0f, top);
        var columnsTop = top - 110f;
        if (wide == 1)
        {
            Comfort.AnchoredPosition = new Vector2(-500f, columnsTop - ComfortTop);
            Keys.AnchoredPosition = new Vector2(500f, columnsTop - KeysTop);
        }
        else
        {
            Comfort.AnchoredPosition = Vector2.Zero;
            Keys.AnchoredPosition = Vector2.Zero;
        }
    }
}
