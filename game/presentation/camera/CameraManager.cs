using Relay.Platform;

namespace QuorvelGames;

/// <summary>Follows the raced runner and plays the two look-at shots.</summary>
public sealed class CameraManager : Component
{
    public static CameraManager Instance = null!;

    public Transform? target;
    public Transform? target2;
    public bool isLookAt;
    public bool isLookAt2;

    protected override void OnCreate() => Instance = this;

    public void UpdateTarget(Transform newTarget, Transform newTarget2)
    {
        target = newTarget;
        target2 = newTarget2;
    }
}
