using System.Numerics;

namespace QuorvelGames;

/// <summary>
/// Where the end screen's parts sit, in canvas units from the screen's centre. The coin reward display
/// shares these, so the flying coins start exactly on the coin icons of the card and of the x3 button.
/// Everything is placed from the centre and fits between the coin counter and the bottom of the shortest
/// canvas the screens allow (<see cref="Ui.MinimumCanvas"/>), so no window shape pushes a button off screen.
/// </summary>
internal static class EndScreenLayout
{
    public static readonly Vector2 Card = new(0f, 105f);
    public static readonly Vector2 CardSize = new(860f, 660f);

    /// <summary>The plain payout's coin icon, on the card.</summary>
    public static readonly Vector2 CardCoin = new(-90f, -265f);
    public const float CardCoinSize = 112f;

    public static readonly Vector2 X3Button = new(0f, -345f);
    public static readonly Vector2 X3ButtonSize = new(800f, 200f);

    /// <summary>The x3 payout's coin icon, on the x3 button.</summary>
    public static readonly Vector2 X3Coin = new(70f, 0f);
    public const float X3CoinSize = 100f;

    public static readonly Vector2 ContinueButton = new(0f, -560f);
    public static readonly Vector2 SmallButtonSize = new(560f, 150f);

    public static readonly Vector2 Ring = new(0f, 50f);
    public const float RingSize = 420f;

    public static readonly Vector2 SecondChanceButton = new(0f, -300f);
    public static readonly Vector2 RetryButton = new(0f, -530f);

    /// <summary>The win title, under the coin counter.</summary>
    public static readonly Vector2 Title = new(0f, 530f);

    public static Vector2 CardCoinOnScreen => Card + CardCoin;

    public static Vector2 X3CoinOnScreen => X3Button + X3Coin;
}
