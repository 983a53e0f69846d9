namespace Relay.Platform.Review;

/// <summary>A desktop has no in-app review service: every request answers that the platform does not support it.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public ReviewOperation<PreparedReview> RequestReviewFlow() => ReviewOperation<PreparedReview>.Failed(ReviewErrorCode.PlatformNotSupported);

    public ReviewOperation<bool> LaunchReviewFlow(PreparedReview? request) => ReviewOperation<bool>.Failed(ReviewErrorCode.PlatformNotSupported);
}
