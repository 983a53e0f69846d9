/*
 * Tests the mediation and the advertisement manager without a game around them. Time passes only
 * when Run feeds small steps to Update, so every delay can be placed exactly. The constructor
 * starts from fresh singletons and turns the manager's callbacks into lines in _notes, which the
 * tests compare. Each test calls Configure before init, then alternates Run with requests.
 */
using QuorvelGames;
using Relay.Platform.Mediation;

namespace Relay.Tests.EndScreen;

public sealed class MediationTests : IDisposable
{
    private const string Primary = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private const string BackupA = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";
    private const string BackupB = "cccccccccccccccccccccccccccccccc";

    private readonly HouseMediation _mediation;
    private readonly QVAdvertisementManager _ads;
    /// <summary>
    /// Callbacks are appended in the order they arrive, so comparing the whole list also checks
    /// order and repeats.
    /// </summary>
    private readonly List<string> _notes = new();

    public MediationTests()
    {
        // The singletons outlive a test, so the reset must come before they are fetched; otherwise
        // the fields would hold objects with an earlier test's state.
        QVAdvertisementManager.ResetInstance();
        _mediation = HouseMediation.Instance;
        _ads = QVAdvertisementManager.Instance;
        // Registers this object as the surface that advertisements are shown on; without one a
        // show fails, as a test below relies on.
        _mediation.Attach(this);
        _ads.MediationInitialized += u => _notes.Add("initialised " + u);
        _ads.AdLoaded += (u, _) => _notes.Add("loaded " + u);
        _ads.InterstitialShown += u => _notes.Add("interstitial shown " + u);
        _ads.RewardedVideoShown += u => _notes.Add("rewarded shown " + u);
        _ads.rewardedAdResultCallback = r => _notes.Add("result " + r);
    }

    public void Dispose() => QVAdvertisementManager.ResetInstance();

    [Fact]
    public void It_starts_after_its_delay_and_then_loads_through_the_back_ups_with_a_growing_back_off()
    {
        // A fill rate of 0 makes each load fail, which drives the loader through the back-ups and
        // into the back-off.
        Configure(new MediationSettings { InitDelaySeconds = 0.5f, LoadDelaySeconds = 1f, FillRate = 0f, RetryDelaysSeconds = new[] { 2f, 4f }, Seed = 3 });
        _ads.init(new[] { Primary }, Array.Empty<string>(), new[] { Primary });
        Run(0.4f);
        Assert.Empty(_notes);
        Run(0.2f);
        Assert.Equal(new[] { "initialised " + Primary }, _notes);

        // Three units a second each, then 2 s of back-off, three more, then 4 s.
        Assert.Equal(1, _mediation.LoadRequests(AdFormat.Interstitial));
        // Loading starts at 0.5 s, so requests fall at 0.5, 1.5 and 2.5. The third fails at 3.5,
        // and after 2 s of back-off the next round asks at 5.5, 6.5 and 7.5.
        Run(2.1f);
        Assert.Equal(3, _mediation.LoadRequests(AdFormat.Interstitial));
        Run(3f);
        Assert.Equal(4, _mediation.LoadRequests(AdFormat.Interstitial));
        Run(3f);
        Assert.Equal(6, _mediation.LoadRequests(AdFormat.Interstitial));
        // The clock reaches 12.2 s. The sixth request failed at 8.5, so the 4 s back-off lasts
        // until 12.5 and the count stays at 6.
        Run(3.5f);
        Assert.Equal(6, _mediation.LoadRequests(AdFormat.Interstitial));
        Assert.False(_ads.isInterstitialReady());

        // Once the network fills again, the next round loads.
        Configure(new MediationSettings { LoadDelaySeconds = 1f, FillRate = 1f, Seed = 3 });
        // The round due at 12.5 s asks for the primary unit first and has it at 13.5, before this
        // run ends at 14.2.
        Run(2f);
        Assert.True(_ads.isInterstitialReady());
        Assert.Contains("loaded " + Primary, _notes);
    }

    [Fact]
    public void A_rewarded_video_answers_once_finished_skipped_or_failed()
    {
        Configure(new MediationSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0f, RewardedSeconds = 2f, Seed = 3 });
        _ads.init(new[] { Primary }, Array.Empty<string>(), Array.Empty<string>());
        Run(0.1f);
        Assert.True(_ads.isRewardedVideoAvailable());

        _ads.showRewardedVideo();
        Assert.False(_ads.isRewardedVideoAvailable());
        Run(0.1f);
        // This close and the one a second later come before the 2-second video has run out, so
        // neither gives a result.
        _mediation.Close();
        Run(1f);
        _mediation.Close();
        Assert.DoesNotContain(_notes, n => n.StartsWith("result", StringComparison.Ordinal));
        Run(1f);
        // The video has now run its length: skipping is too late, the first close finishes it, and
        // the second must not answer again.
        _mediation.Skip();
        _mediation.Close();
        _mediation.Close();
        Assert.Equal(new[] { "result Finished" }, Results());

        // The load delay is 0, but a new video still needs an Update to load.
        Run(0.1f);
        _ads.showRewardedVideo();
        Run(0.1f);
        _mediation.Skip();
        Assert.Equal(new[] { "result Finished", "result Skipped" }, Results());

        // No Update has run since the skip, so no video is loaded and the request is answered with
        // Failed.
        _ads.showRewardedVideo();
        Run(0.1f);
        Assert.Equal(new[] { "result Finished", "result Skipped", "result Failed" }, Results());
    }

    [Fact]
    public void Without_a_surface_a_show_fails_instead_of_waiting()
    {
        Configure(new MediationSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0f, Seed = 3 });
        _ads.init(new[] { Primary }, Array.Empty<string>(), Array.Empty<string>());
        Run(0.1f);
        // Detaching only after the load leaves a ready video, so the missing surface is what makes
        // the show fail.
        _mediation.Detach(this);
        _ads.showRewardedVideo();
        Run(0.1f);
        Assert.Equal(new[] { "result Failed" }, Results());
    }

    [Fact]
    public void A_swallowed_interstitial_is_withdrawn_after_the_time_out_so_the_next_can_show()
    {
        // A hang rate of 1 swallows every show. The request is still current after 0.5 s and is
        // withdrawn by 1.1 s, past the 1-second time-out.
        Configure(new MediationSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0f, HangRate = 1f, AnswerTimeoutSeconds = 1f, Seed = 3 });
        _ads.init(Array.Empty<string>(), Array.Empty<string>(), new[] { Primary, BackupA, BackupB });
        Run(0.1f);
        _ads.showInterstitial();
        Run(0.5f);
        Assert.NotNull(_mediation.Current);
        Run(0.6f);
        Assert.Null(_mediation.Current);
        Run(0.1f);
        Assert.True(_ads.isInterstitialReady());
        Assert.DoesNotContain(_notes, n => n.StartsWith("interstitial shown", StringComparison.Ordinal));
    }

    private List<string> Results() => _notes.Where(n => n.StartsWith("result", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Can also be called in the middle of a test to change the fill rate, as the back-off test
    /// does. Back-up units are given for interstitials only.
    /// </summary>
    private void Configure(MediationSettings settings) => _mediation.Configure(settings, new AdsSettings
    {
        InterstitialAdUnits = new[] { BackupA, BackupB },
    });

    private void Run(float seconds)
    {
        const float Step = 0.05f;
        // The tolerance stops rounding in the summed steps from adding one more: 0.2 s is four
        // steps of 0.05.
        for (var t = 0f; t < seconds - 1e-4f; t += Step)
        {
            _mediation.Update(Step);
        }
    }
}
