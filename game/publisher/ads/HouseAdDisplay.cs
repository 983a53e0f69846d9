/*
 * Connects the house mediation to the scene. While enabled, the component is attached to the
 * mediation; each frame it first advances it, then redraws from its current advertisement and
 * banner state. The buttons only pass taps on to the mediation, and their effect shows when its
 * state is next drawn. The _drawn fields remember what the widgets already show, so texts and the
 * banner layout are written only on a change.
 */
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Mediation;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The surface of the house mediation in the game window: it drives the mediation each frame in real time and
/// draws what it serves. A full-screen advertisement covers everything and takes every tap (nothing under it
/// can be pressed); the banner strip sits over the banner placeholder at the bottom. Text changes only when
/// the countdown ticks, so showing an advertisement allocates nothing per frame.
/// </summary>
public sealed class HouseAdDisplay : Component
{
    /// <summary>
    /// Countdown texts "0" to "99", made once so that a tick picks a ready string instead of
    /// formatting a new one.
    /// </summary>
    private static readonly string[] Digits = MakeDigits(100);

    /// <summary>
    /// The widgets must be assigned before OnCreate runs, because it uses the buttons and both
    /// roots without a null check.
    /// </summary>
    public SceneObject FullScreen = null!;
    public Image Backdrop = null!;
    public Label Tagline = null!;
    public Label RewardCaption = null!;
    public SceneObject CountdownBadge = null!;
    public Image CountdownRing = null!;
    public Label CountdownText = null!;
    public Button CloseButton = null!;
    public Button SkipButton = null!;
    public Button PlayButton = null!;
    public SceneObject Banner = null!;
    public RectBox BannerContent = null!;
    public Label BannerTagline = null!;
    public Button BannerButton = null!;

    /// <summary>The game's banner placeholder; the banner takes its height.</summary>
    public RectBox? BannerPlaceholder;

    /// <summary>
    /// Looks by creative number. Pick wraps the number around, so the arrays may differ in length
    /// or be empty.
    /// </summary>
    public Color[] Backdrops = Array.Empty<Color>();
    public string[] Taglines = Array.Empty<string>();
    public string[] BannerTaglines = Array.Empty<string>();

    /// <summary>Height the banner's contents are laid out for; they scale to the placeholder's.</summary>
    public float BannerDesignHeight = 108f;

    [NotCopied]
    private FullScreenAd? _drawn;

    [NotCopied]
    private int _drawnSeconds = -1;

    [NotCopied]
    private int _drawnBannerCreative = -1;

    [NotCopied]
    private float _drawnBannerHeight = -1f;

    /// <summary>
    /// Looked up at each use and not stored, so the button handlers reach the instance that is
    /// current at the tap, even after a reset.
    /// </summary>
    private static HouseMediation Mediation => HouseMediation.Instance;

    protected override void OnCreate()
    {
        CloseButton.OnClick.AddListener(() => Mediation.Close());
        SkipButton.OnClick.AddListener(() => Mediation.Skip());
        PlayButton.OnClick.AddListener(() => Mediation.Click());
        BannerButton.OnClick.AddListener(() => Mediation.ClickBanner());
        FullScreen.SetActive(false);
        Banner.SetActive(false);
    }

    protected override void OnEnable() => Mediation.Attach(this);

    protected override void OnDisable() => Mediation.Detach(this);

    protected override void OnFrame()
    {
        // Unscaled time keeps the countdown running while the game's time scale is zero. The
        // update comes before the drawing so that this frame shows its result.
        Mediation.Update(Time.UnscaledDeltaTime);
        DrawFullScreen(Mediation.Current);
        DrawBanner();
    }

    private void DrawFullScreen(FullScreenAd? ad)
    {
        var show = ad is { OnScreen: true };
        FullScreen.SetActive(show);
        if (!show)
        {
            // Forgetting the advertisement makes the next one shown count as new.
            _drawn = null;
            return;
        }

        if (!ReferenceEquals(ad, _drawn))
        {
            _drawn = ad;
            // No countdown reaches -1, so the text is written again even if the new advertisement
            // starts at the same second as the last one ended.
            _drawnSeconds = -1;
            Backdrop.Color = Pick(Backdrops, ad!.Creative, Backdrop.Color);
            Tagline.Text = Pick(Taglines, ad.Creative, Tagline.Text);
        }

        // Rounded up, so 4.9 seconds left reads 5, and 0 appears only when nothing remains.
        var seconds = (int)MathF.Ceiling(ad!.Remaining);
        if (seconds != _drawnSeconds)
        {
            _drawnSeconds = seconds;
            // 100 seconds or more have no ready text and leave the number blank; the ring still
            // shows the progress.
            CountdownText.Text = seconds < Digits.Length ? Digits[seconds] : "";
        }

        // Runs from 1 down to 0; the test avoids dividing by zero for an advertisement without
        // duration.
        CountdownRing.FillAmount = ad.Duration > 0f ? ad.Remaining / ad.Duration : 0f;
        // Badge and close button exclude each other: the countdown gives way once the
        // advertisement may be closed.
        CountdownBadge.SetActive(!ad.CanClose);
        CloseButton.Object.SetActive(ad.CanClose);
        SkipButton.Object.SetActive(ad.CanSkip);
        RewardCaption.Object.SetActive(ad.Format == AdFormat.RewardedVideo);
        RewardCaption.Text = ad.RewardGranted ? "REWARD EARNED!" : "WATCH TO THE END FOR YOUR REWARD";
    }

    private void DrawBanner()
    {
        var visible = Mediation.BannerVisible;
        Banner.SetActive(visible);
        if (!visible)
        {
            return;
        }

        var creative = Mediation.BannerCreative;
        if (creative != _drawnBannerCreative)
        {
            _drawnBannerCreative = creative;
            BannerTagline.Text = Pick(BannerTaglines, creative, BannerTagline.Text);
        }

        var height = BannerPlaceholder != null ? BannerPlaceholder.SizeDelta.Y : BannerDesignHeight;
        // A placeholder height of zero or less is ignored, which keeps the last good size instead
        // of collapsing the banner.
        if (height != _drawnBannerHeight && height > 0f)
        {
            _drawnBannerHeight = height;
            var rect = Banner.GetComponent<RectBox>()!;
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
            // Both axes take the same factor to keep proportions: with a design height of 108, a
            // placeholder of 54 gives 0.5. The strip's width is untouched.
            BannerContent.LocalScale = new System.Numerics.Vector2(height / BannerDesignHeight, height / BannerDesignHeight);
        }
    }

    /// <summary>
    /// Wraps the index: with 3 items, creative 4 gives item 1. Callers pass the widget's present
    /// value as fallback, so an empty array leaves it as it is.
    /// </summary>
    private static T Pick<T>(T[] items, int index, T fallback) => items.Length == 0 ? fallback : items[Math.Abs(index) % items.Length];

    private static string[] MakeDigits(int count)
    {
        var digits = new string[count];
        for (var i = 0; i < count; i++)
        {
            digits[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return digits;
    }
}
