using Relay.Platform;

/// <summary>A runner of the player's relay.</summary>
public sealed class PlayerController : Component
{
    public PlayerState playerState;
    public bool stopped;
    public bool mainPlayer;
    public Transform? lookTarget;

    public void ExitFeverState() => playerState = PlayerState.Moving;

    public void Activate() => stopped = false;

    public void ResetPlayer()
    {
        playerState = PlayerState.Moving;
        stopped = true;
    }
}
