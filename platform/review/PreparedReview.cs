namespace Relay.Platform;

/// <summary>A review flow the platform has prepared; it may be launched once.</summary>
public sealed record PreparedReview(string Token);
