namespace Relay.Platform.Review;

/// <summary>A review flow the platform has prepared; it may be launched once.</summary>
public sealed record PreparedReview(string Token);
