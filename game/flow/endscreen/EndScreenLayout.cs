using System.Numerics;

namespace QuorvelGames;

/// <summary>
/// Where the end screen's parts sit, in canvas units from the screen's centre. The coin reward display
/// shares these, so the flying coins start exactly on the coin icons of the card and of the x3 button.
/// </summary>
internal static class EndScreenLayout
{
    public static readonly Vector2 Card = new(0f, 230f);
    public static readonly Vector2 CardSize = new(860f, 760f);

    /// <summary>The plain payout's coin icon, on the card.</summary>
    public static readonly Vector2 CardCoin = new(-90f, -270f);
    public const float CardCoinSize = 112f;

    public static readonly Vector2 X3Button = new(0f, -370f);
    public static readonly Vector2 X3ButtonSize = new(800f, 220f);

    /// <summary>The x3 payout's coin icon, on the x3 button.</summary>
    public static readonly Vector2 X3Coin = new(70f, 0f);
    public const float X3CoinSize = 100f;

    public static readonly Vector2 ContinueButton = new(0f, -650f);
    public static readonly Vector2 SmallButtonSize = new(560f, 150f);

    public static readonly Vector2 Ring = new(0f, 110f);
    public const float RingSize = 440f;

    public static readonly Vector2 SecondChanceButton = new(0f, -330f);
    public static readonly Vector2 RetryButton = new(0f, -610f);

    public static Vector2 CardCoinOnScreen => Card + CardCoin;

    public static Vector2 X3CoinOnScreen => X3Button + X3Coin;
}
