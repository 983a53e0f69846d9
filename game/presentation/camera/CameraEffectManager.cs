using Relay.Platform;

namespace QuorvelGames;

/// <summary>The fever light show: a tinted overlay pulsing between two colours.</summary>
public sealed class CameraEffectManager : Component
{
    public static CameraEffectManager Instance = null!;

    protected override void OnCreate() => Instance = this;

    public void StartPartyEffect()
    {
    }

    public void StopPartyEffect()
    {
    }
}
