namespace Relay.App;

/// <summary>What the process's exit code tells a script or a launcher.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A start-up fault: no window can be opened, a picture not written.</summary>
    public const int Fault = 1;

    /// <summary>The command line was refused, the shipped content is broken or missing, or the data folder cannot be made or is in use.</summary>
    public const int Usage = 2;

    /// <summary>A replay did not reproduce its recording.</summary>
    public const int ReplayDiffers = 3;
}
