/*
 * Builds the failure screen's widgets once and hands them to EndUI, which drives them from then
 * on. Build stores the ring, its holder and the two buttons in EndUI's fields; these must be set
 * before EndUI.OnCreate adds the click listeners. EndUI.SetContent later restarts the countdown
 * and hides Retry for its delay.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The failure half of the end screen: the draining countdown ring, the second-chance button and Retry.</summary>
internal static class FailContentBuilder
{
    public static SceneObject Build(Transform endScreen, EndUI endUi)
    {
        // Stays inactive until EndUI.OnEnable shows it for a result that is not a win.
        var fail = Ui.Group(endScreen, "FailContent", active: false);
        var root = fail.Transform;

        Ui.Text(root, "Title", "OH NO!", Ui.Center, new Vector2(0f, 530f), new Vector2(1000f, 180f), 150f, Palette.Coral);
        Ui.Text(root, "Subtitle", "LEVEL FAILED", Ui.Center, new Vector2(0f, 415f), new Vector2(1000f, 100f), 60f, Color.White);
        // The countdown asks for a second chance, so it shows only while one can be offered.
        var offer = Ui.Group(root, "Second Chance Offer");
        var o = offer.Transform;
        Ui.Text(o, "Question", "CONTINUE?", Ui.Center, EndScreenLayout.Ring + new Vector2(0f, 275f), new Vector2(900f, 110f), 84f, Palette.Sun);

        // The holder turns with the draining fill; the hole and the heart stay still over it.
        var holder = Ui.Box(o, "Circle Rectangle", Ui.Center, EndScreenLayout.Ring, new Vector2(EndScreenLayout.RingSize, EndScreenLayout.RingSize));
        endUi.circleRectangle = holder.Object;
        Glyphs.Circle(holder.Transform, "Track", Vector2.Zero, EndScreenLayout.RingSize, new Color(1f, 1f, 1f, 0.18f));
        // EndUI.CircleAnim lowers this fill from 1 to 0 while it turns the holder.
        var ring = Glyphs.Circle(holder.Transform, "Countdown", Vector2.Zero, EndScreenLayout.RingSize, Palette.Sun);
        ring.FillMethod = ImageFill.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = true;
        endUi.circleImage = ring;
        // Covers the middle of the disc, so it must come after the holder: 420 - 84 = 336 across
        // leaves a band 42 wide.
        Glyphs.Circle(o, "Hole", EndScreenLayout.Ring, EndScreenLayout.RingSize - 84f, Palette.Ink);
        var heart = Glyphs.Heart(o, "Heart", EndScreenLayout.Ring + new Vector2(0f, -6f), 190f, Palette.Coral);
        heart.Transform.TweenScale(1.12f, 0.45f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine);

        // The built-in label is empty because the caption sits off centre, from x -200 to 320,
        // clear of the badge.
        var second = Ui.Button(root, "ContinueRewarded Button", "", Ui.Center, EndScreenLayout.SecondChanceButton, EndScreenLayout.X3ButtonSize, Palette.Mint);
        Glyphs.VideoBadge(second.Transform, "Video Badge", new Vector2(-300f, 0f), 132f, Color.White, Palette.Mint);
        Ui.Text(second.Transform, "Caption", "REVIVE", Ui.Center, new Vector2(60f, 0f), new Vector2(520f, 160f), 96f, Color.White);
        second.Transform.TweenScale(1.05f, 0.55f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine);
        // The offer is not a child of the button, so the look needs it as Companion to hide both
        // together.
        RewardedNote.Add(second, EndScreenLayout.X3ButtonSize).Companion = offer.Object;
        endUi.ContinueRewardedButton = second;

        // EndUI.ShowRewardedChoices moves Retry up to the second-chance position while
        // advertisements are off.
        endUi.RetryButton = Ui.Button(root, "Retry Button", "RETRY", Ui.Center, EndScreenLayout.RetryButton, EndScreenLayout.SmallButtonSize, Palette.Sky, 64f);
        return fail.Object;
    }
}
