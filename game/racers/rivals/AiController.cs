using Relay.Platform;

/// <summary>A runner of a rival's relay.</summary>
public sealed class AiController : Component
{
    public bool isActive;

    public void Activate() => isActive = true;

    public void ResetAi() => isActive = false;
}
