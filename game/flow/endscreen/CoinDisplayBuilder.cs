/*
 * Builds the on-screen coin counter and the reward display that sends coins flying into it. The
 * counter is made first, because the display keeps it and aims each flight at its icon. A flying
 * coin is laid out at one fixed size and resized by scale alone, so its start and landing sizes
 * are both fractions of that size.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The coin counter at the top of the menus and the coin reward display whose coins fly into it.</summary>
internal static class CoinDisplayBuilder
{
    public const int FlyingCoins = 10;

    /// <summary>Size of a flying coin at scale 1; it lands at 0.189 of it, the counter icon's size.</summary>
    private const float FlyingCoinSize = 470f;
    /// <summary>
    /// Tied to LandingScale in the reward display: 470 * 0.189 is about 88.8, so a coin lands at
    /// nearly this size. Change them together.
    /// </summary>
    private const float CounterIconSize = 90f;

    public static CurrencyInstance BuildCounter(Transform parent)
    {
        var pill = Ui.Panel(parent, "Coin Counter", Ui.Top, new Vector2(0f, -110f), new Vector2(330f, 112f), Palette.Shade, cornerRadius: 56f);
        var counter = pill.Object.AddComponent<CurrencyInstance>();
        var icon = Glyphs.Circle(pill.Transform, "Coin Icon", new Vector2(-112f, 0f), CounterIconSize, Glyphs.CoinRim);
        Glyphs.FillCoin(icon.Transform, CounterIconSize);
        counter.CurrencyIcon = icon;
        counter.coinText = Ui.Text(pill.Transform, "Coin Text", "0", Ui.Center, new Vector2(50f, 0f), new Vector2(230f, 100f), 68f, Color.White, TextAlign.MiddleLeft);
        return counter;
    }

    public static RemotedCurrencyRewardManager BuildRewardDisplay(Transform parent, CurrencyInstance counter)
    {
        var group = Ui.Group(parent, "Coin Rewards");
        var display = group.Object.AddComponent<RemotedCurrencyRewardManager>();
        display.Currency = counter;
        display.CollectAnimationItemCount = FlyingCoins;
        display.CurrenyIconTemplate = CoinTemplate(parent.Object.Scene);
        display.Getx3Reference = Reference(group.Transform, "Getx3 Reference", EndScreenLayout.X3CoinOnScreen, EndScreenLayout.X3CoinSize);
        display.GetCoinReference = Reference(group.Transform, "GetCoin Reference", EndScreenLayout.CardCoinOnScreen, EndScreenLayout.CardCoinSize);
        return display;
    }

    private static Image CoinTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("Flying Coin");
        template.AddComponent<RectBox>().PlaceAt(Ui.Center, Vector2.Zero, new Vector2(FlyingCoinSize, FlyingCoinSize));
        var rim = template.AddComponent<Image>();
        rim.Shape = ImageShape.Circle;
        rim.Color = Glyphs.CoinRim;
        // Coins fly over the end screen's buttons and must not catch the taps meant for them.
        rim.RaycastTarget = false;
        Glyphs.FillCoin(template.Transform, FlyingCoinSize);
        return rim;
    }

    /// <summary>An invisible rectangle over a coin icon: coins start there at that icon's size.</summary>
    private static RectBox Reference(Transform parent, string name, Vector2 position, float iconSize)
    {
        var box = Ui.Box(parent, name, Ui.Center, position, new Vector2(FlyingCoinSize, FlyingCoinSize));
        // Launch copies this scale and the local position onto the coin, so the reference has to
        // sit under the display's own transform, as the pooled coins do. An icon of 94 units would
        // give 94 / 470 = 0.2.
        var scale = iconSize / FlyingCoinSize;
        box.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return box;
    }
}
