/*
 * Tallies a scene's components by kind through Count, which is handed to the scene as a callback
 * and run per component; the totals then size the engine's lists. Totals only grow, so each pass
 * needs a new census.
 */
using Relay.Platform.Core;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>How many parts of each kind a scene holds, switched off ones included: counted once, at load.</summary>
public sealed class SceneCensus
{
    public int Colliders { get; private set; }

    public int Bodies { get; private set; }

    public int Renderers { get; private set; }

    public int Texts { get; private set; }

    public int Effects { get; private set; }

    public int Runners { get; private set; }

    public int Balloons { get; private set; }

    public void Count(Component c)
    {
        // The first matching type wins, so a component adds to one total at most, derived types
        // count under their base, and other kinds are ignored.
        switch (c)
        {
            case Collider:
                Colliders++;
                break;
            case Rigidbody:
                Bodies++;
                break;
            case Renderer:
                Renderers++;
                break;
            case TextMesh3D:
                Texts++;
                break;
            case ParticleEffect:
                Effects++;
                break;
            case PlayerController:
                Runners++;
                break;
            case SoftBodySolver:
                Balloons++;
                break;
        }
    }
}
