using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Review;
using Relay.Platform.Routines;

namespace StudioQuorvel;

/// <summary>
/// Asks for a store review: through the platform's own review flow when "show_native_android_rate_us" is on,
/// otherwise with the game's rating panel. The platform flow is prepared once at start-up whatever the
/// tunable says; its failures are only logged. The scene may provide its own review service (a phone, a test).
/// </summary>
public sealed class InAppReviewController : Component
{
    public static InAppReviewController Instance { get; private set; } = null!;

    public SceneObject RateUsPanel = null!;

    [NotCopied]
    private IReviewService? _reviewService;

    [NotCopied]
    private PreparedReview? _preparedReview;

    private bool _isShowRateUsAndroid;

    public bool UsesPlatformFlow => _isShowRateUsAndroid;

    public PreparedReview? Prepared => _preparedReview;

    protected override void OnCreate()
    {
        Instance = this;
        _isShowRateUsAndroid = RemoteConfig.GetInstance().GetBool("show_native_android_rate_us", false, Log);
        _reviewService = Scene.Services.Get<IReviewService>() ?? new DesktopReviewService();
        this.StartRoutine(Prepare(_reviewService));
    }

    /// <summary>Starts the platform review flow, or shows the rating panel.</summary>
    public void ShowRateUs()
    {
        if (_isShowRateUsAndroid)
        {
            this.StartRoutine(Launch(_reviewService ?? new DesktopReviewService()));
        }
        else
        {
            RateUsPanel.SetActive(true);
        }
    }

    private IEnumerator<Wait> Prepare(IReviewService service)
    {
        var request = service.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Info("InAppReviewTask: " + request.Error);
            yield break;
        }

        _preparedReview = request.Result;
    }

    private IEnumerator<Wait> Launch(IReviewService service)
    {
        var launch = service.LaunchReviewFlow(_preparedReview);
        yield return Wait.Until(() => launch.IsDone);
        _preparedReview = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Info("InAppReview: " + launch.Error);
        }
    }
}
