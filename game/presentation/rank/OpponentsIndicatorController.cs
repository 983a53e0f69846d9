using Relay.Platform;

namespace QuorvelGames;

/// <summary>The player's live place badge, the crown and the off-screen rival arrows.</summary>
public sealed class OpponentsIndicatorController : Component
{
    public void Initialize()
    {
    }

    public void HideIndicator()
    {
    }

    public void SetPlayerTransform(PlayerController player)
    {
        _ = player;
    }

    public void SetAI0Transform(AiController ai)
    {
        _ = ai;
    }

    public void SetAI1Transform(AiController ai)
    {
        _ = ai;
    }
}
