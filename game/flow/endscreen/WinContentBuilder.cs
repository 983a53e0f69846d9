/*
 * Builds the win screen's widgets once and leaves their changing content to EndUI. Build creates
 * one hidden badge per place, the payout row and both buttons, and stores in EndUI's fields what
 * it needs later. The button and multiplier fields must be set before EndUI.OnCreate, which adds
 * the listeners and writes the multiplier. On a win, SetContent picks the badge and OnEnable fills
 * in the two payouts.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The win half of the end screen: title, the card with the place badge and payout, the x3 and Continue buttons.</summary>
internal static class WinContentBuilder
{
    /// <summary>
    /// Index 0 is first place. The captions, medals and faces are read with the same index, so a
    /// new place needs an entry in all four arrays, and EndUI.SetContent clamps places to 1 to 4.
    /// </summary>
    private static readonly string[] PlaceNames = { "1st", "2nd", "3rd", "4th" };
    private static readonly string[] PlaceCaptions = { "CHAMPION!", "SO CLOSE!", "NICE RUN!", "KEEP GOING!" };

    private static readonly Color[] Medals =
    {
        Color.FromHex("#FFC83D"),
        Color.FromHex("#C9D6E8"),
        Color.FromHex("#E59A5C"),
        Color.FromHex("#7FB8FF"),
    };

    private static readonly Color[] MedalFaces =
    {
        Color.FromHex("#FFE27A"),
        Color.FromHex("#EEF3FA"),
        Color.FromHex("#F6C08F"),
        Color.FromHex("#B5D6FF"),
    };

    public static SceneObject Build(Transform endScreen, EndUI endUi)
    {
        // Stays inactive until EndUI.OnEnable shows it for a win.
        var win = Ui.Group(endScreen, "WinContent", active: false);
        var root = win.Transform;

        var ribbon = Ui.Panel(root, "Title Ribbon", Ui.Center, EndScreenLayout.Title, new Vector2(900f, 150f), Palette.Grape, cornerRadius: 75f);
        Ui.Text(ribbon.Transform, "Title", "LEVEL COMPLETE!", Ui.Center, Vector2.Zero, new Vector2(880f, 150f), 88f, Color.White);
        Glyphs.Star(ribbon.Transform, "Spark Left", new Vector2(-470f, 40f), 44f, Palette.Sun);
        Glyphs.Star(ribbon.Transform, "Spark Right", new Vector2(470f, 40f), 44f, Palette.Sun);

        var card = Ui.Panel(root, "Card", Ui.Center, EndScreenLayout.Card, EndScreenLayout.CardSize, Color.White, cornerRadius: 64f);
        // EndUI.SetPlace shows element place - 1, so third place shows index 2, the "3rd" badge.
        endUi.PlaceContents = new SceneObject[PlaceNames.Length];
        for (var i = 0; i < PlaceNames.Length; i++)
        {
            endUi.PlaceContents[i] = Badge(card.Transform, i);
        }

        Ui.Text(card.Transform, "Earned Caption", "YOU EARNED", Ui.Center, new Vector2(0f, -175f), new Vector2(700f, 70f), 46f,
            Palette.Ink.WithAlpha(0.55f), outline: false);
        // The coin reward display works out the same point as Card + CardCoin, (0, 105) + (-90,
        // -265) = (-90, -160), so this coin must stay a centred child of the card.
        Glyphs.Coin(card.Transform, "Coin", EndScreenLayout.CardCoin, EndScreenLayout.CardCoinSize);
        // Left-aligned from x -30, just past the coin's right edge at -34, so a longer number
        // grows away from the coin. EndUI.OnEnable replaces the "0".
        endUi.ContinueCoinText = Ui.Text(card.Transform, "Coin Amount", "0", Ui.Center, new Vector2(120f, -265f), new Vector2(300f, 130f), 110f,
            Palette.Ink, TextAlign.MiddleLeft, outline: false);

        endUi.Getx3Button = X3Button(root, endUi);
        endUi.ContinueButton = Ui.Button(root, "Continue Button", "CONTINUE", Ui.Center, EndScreenLayout.ContinueButton, EndScreenLayout.SmallButtonSize,
            Palette.Sky, 64f);
        return win.Object;
    }

    private static SceneObject Badge(Transform card, int index)
    {
        // Every badge starts hidden; EndUI.SetPlace switches on the one that was earned.
        var badge = Ui.Group(card, "Place " + PlaceNames[index], active: false);
        var t = badge.Transform;
        // The tails come before the medal so that it covers their upper ends: they reach up to
        // about y 135, and the medal's lower edge is at 170 - 120 = 50.
        var tail = Ui.Panel(t, "Tail Left", Ui.Center, new Vector2(-58f, 60f), new Vector2(88f, 150f), Palette.Coral, ImageShape.Rectangle);
        tail.Rect.LocalRotationZ = -18f;
        tail = Ui.Panel(t, "Tail Right", Ui.Center, new Vector2(58f, 60f), new Vector2(88f, 150f), Palette.Sky, ImageShape.Rectangle);
        tail.Rect.LocalRotationZ = 18f;
        var medal = Glyphs.Circle(t, "Medal", new Vector2(0f, 170f), 240f, Medals[index]);
        // A face 190 across on a medal of 240 leaves a rim 25 wide in the medal's colour.
        Glyphs.Circle(medal.Transform, "Face", Vector2.Zero, 190f, MedalFaces[index]);
        Glyphs.Circle(medal.Transform, "Shine", new Vector2(-50f, 52f), 42f, new Color(1f, 1f, 1f, 0.55f));
        Ui.Text(medal.Transform, "Place", PlaceNames[index], Ui.Center, new Vector2(0f, -6f), new Vector2(220f, 130f), 92f, Palette.Ink, outline: false);
        Ui.Text(t, "Caption", PlaceCaptions[index], Ui.Center, new Vector2(0f, -75f), new Vector2(800f, 100f), 76f, Palette.Grape, outline: false);
        // Only the first-place medal pulses.
        if (index == 0)
        {
            medal.Transform.TweenScale(1.06f, 0.7f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine);
        }

        return badge.Object;
    }

    private static Button X3Button(Transform root, EndUI endUi)
    {
        var button = Ui.Button(root, "Getx3 Button", "", Ui.Center, EndScreenLayout.X3Button, EndScreenLayout.X3ButtonSize, Palette.Mint);
        var t = button.Transform;
        Glyphs.VideoBadge(t, "Video Badge", new Vector2(-300f, 0f), 132f, Color.White, Palette.Mint);
        // Right-aligned to x -120, where the left-aligned multiplier begins, so the two read as
        // one "x3" whatever the digit's width.
        Ui.Text(t, "Times", "x", Ui.Center, new Vector2(-170f, -6f), new Vector2(100f, 160f), 86f, Color.White, TextAlign.MiddleRight);
        // The "3" is replaced in EndUI.OnCreate by the configured multiplier.
        endUi.XRewardText = Ui.Text(t, "Multiplier", "3", Ui.Center, new Vector2(-70f, 0f), new Vector2(100f, 160f), 120f, Color.White, TextAlign.MiddleLeft);
        Glyphs.Coin(t, "Coin", EndScreenLayout.X3Coin, EndScreenLayout.X3CoinSize);
        endUi.GetxRewarCoinText = Ui.Text(t, "Coin Amount", "0", Ui.Center, new Vector2(250f, 0f), new Vector2(240f, 160f), 100f, Color.White, TextAlign.MiddleLeft);

        // A gentle pulse draws the eye to the rewarded choice.
        t.TweenScale(1.05f, 0.55f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine);
        // Comes last because the look collects the button's widgets and their colours once, on its
        // first Apply; a widget added after that would not dim. No Companion is set, as nothing
        // outside the button hides with it.
        RewardedNote.Add(button, EndScreenLayout.X3ButtonSize);
        return button;
    }
}
