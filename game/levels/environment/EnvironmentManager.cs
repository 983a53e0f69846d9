/*
 * Turns the listed backgrounds off before drawing one, so an earlier pick does not stay on beside
 * the new one.
 */
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>Switches on one of the alternative backgrounds at random.</summary>
public sealed class EnvironmentManager : Component
{
    public SceneObject[] Environments = Array.Empty<SceneObject>();

    public void SetEnvironment()
    {
        foreach (var e in Environments)
        {
            e.SetActive(false);
        }

        // An empty array has no element to index, so nothing is switched on.
        if (Environments.Length > 0)
        {
            Environments[Random.Range(0, Environments.Length)].SetActive(true);
        }
    }
}
