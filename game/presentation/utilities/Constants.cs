using Relay.Platform.Rendering;

namespace QuorvelGames;

public static class Constants
{
    /// <summary>Identifier of the material's emission colour property, looked up once.</summary>
    public static readonly int EmissionColor = PropertyIds.Of("_EmissionColor");
}
