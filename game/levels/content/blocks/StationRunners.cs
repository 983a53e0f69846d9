using Relay.Platform;

namespace QuorvelGames;

/// <summary>
/// Wakes only the waiting runner a station's lane uses: the rival on a side lane, the player's runner
/// on the middle lane. Both wait switched off in the station block, so a build does not bring to life
/// the runner that the lane's start step would switch off again at once.
/// </summary>
public sealed class StationRunners : Component
{
    /// <summary>Beyond this world x the station stands in a rival's lane (as the lane component decides).</summary>
    private const float SideLaneX = 4f;

    public SceneObject? rival;
    public SceneObject? player;

    protected override void OnCreate()
    {
        var side = MathF.Abs(Transform.Position.X) > SideLaneX;
        (side ? rival : player)?.SetActive(true);
    }
}
