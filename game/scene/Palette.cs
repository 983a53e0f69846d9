/*
 * Keeps the shared interface colours as read-only values, made once when the class is first used.
 */
using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>The screens' colours: bright, soft and readable over any sky.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#1E2350");
    public static readonly Color White = Color.White;
    public static readonly Color Sun = Color.FromHex("#FFC83D");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Mint = Color.FromHex("#3DDC97");
    public static readonly Color Sky = Color.FromHex("#4D9DFF");
    public static readonly Color Grape = Color.FromHex("#8E6CFF");
    /// <summary>
    /// The fourth number is alpha: at 0.55 a little under half of what lies behind still shows
    /// through.
    /// </summary>
    public static readonly Color Shade = new(0.08f, 0.1f, 0.22f, 0.55f);
    public static readonly Color Glass = new(1f, 1f, 1f, 0.18f);
}
