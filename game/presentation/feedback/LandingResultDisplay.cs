using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Tells the player how the drop onto a balloon went: a caption pops up over the race, green for the green
/// area, coral for the red one, and fades. Animated by hand in real time (no tweens), so a landing costs the
/// race no allocation and slow motion does not stretch it.
/// </summary>
public sealed class LandingResultDisplay : Component
{
    public const string GreenText = "PERFECT LANDING!";
    public const string RedText = "OFF TARGET";

    private const float PopSeconds = 0.25f;
    private const float HoldSeconds = 1f;
    private const float FadeSeconds = 0.35f;

    public static LandingResultDisplay? Instance { get; private set; }

    public Label? Caption;
    public Color GreenColor = LandingAreaLook.Standard.Green;
    public Color RedColor = Palette.Coral;

    [NotCopied]
    private float _shownAt = float.NegativeInfinity;

    /// <summary>The area of the last landing shown, while its caption is up.</summary>
    public BaloonArea? Showing { get; private set; }

    /// <summary>Pops up the caption for a landing on <paramref name="area"/>.</summary>
    public void Show(BaloonArea area)
    {
        if (Caption == null)
        {
            return;
        }

        Showing = area;
        Caption.Text = area == BaloonArea.Green ? GreenText : RedText;
        Caption.Color = area == BaloonArea.Green ? GreenColor : RedColor;
        Caption.Enabled = true;
        _shownAt = Time.RealTime;
        Animate();
    }

    /// <summary>Takes the caption down at once (a new race).</summary>
    public void Hide()
    {
        Showing = null;
        if (Caption != null)
        {
            Caption.Enabled = false;
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnFrame()
    {
        if (Showing != null)
        {
            Animate();
        }
    }

    private void Animate()
    {
        var t = Time.RealTime - _shownAt;
        if (Caption == null || t > PopSeconds + HoldSeconds + FadeSeconds)
        {
            Hide();
            return;
        }

        // Overshoots to 1.15, settles at 1, then fades.
        var scale = t < PopSeconds ? 0.6f + (0.55f * t / PopSeconds) : 1f + (0.15f * MathF.Max(0f, 1f - ((t - PopSeconds) / 0.15f)));
        Caption.Rect.LocalScale = new Vector2(scale, scale);
        var fade = t - PopSeconds - HoldSeconds;
        Caption.Alpha = fade <= 0f ? 1f : 1f - (fade / FadeSeconds);
    }
}
