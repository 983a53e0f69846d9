namespace Relay.Platform.Review;

/// <summary>Why a request to the platform's review service did not succeed; its name goes into the log.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>This platform has no in-app review service (desktop).</summary>
    PlatformNotSupported = 1,

    /// <summary>The service is there but does not answer.</summary>
    ServiceUnavailable = 2,

    /// <summary>A launch came without a prepared request.</summary>
    NoPreparedRequest = 3,
}
