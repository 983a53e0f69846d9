namespace Relay.Platform.Review;

/// <summary>The platform's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>Prepares a review flow; yields the prepared request or an error code.</summary>
    ReviewOperation<PreparedReview> RequestReviewFlow();

    /// <summary>Launches the review flow; the platform decides whether a review sheet is shown.</summary>
    ReviewOperation<bool> LaunchReviewFlow(PreparedReview? request);
}
