using Relay.Platform.Mediation;

namespace QuorvelGames;

/// <summary>
/// The one place that chooses the mediation platform behind the advertisement wrapper. A desktop build has no
/// network: our house mediation serves its own advertisements. Another network is one more implementation of
/// <see cref="IAdMediation"/> chosen here.
/// </summary>
public static class AdNetwork
{
    public static IAdMediation Mediation => HouseMediation.Instance;

    /// <summary>Gives the network the scene's advertisement settings (its behaviour and the back-up ad units).</summary>
    public static void Configure(AdsSettings settings) => HouseMediation.Instance.Configure(settings.Mediation, settings);

    /// <summary>Forgets the process-wide network (tests start from scratch).</summary>
    internal static void Reset() => HouseMediation.ResetInstance();
}
