/*
 * Both walks go depth first through the transforms below the given one, handling a child's own
 * effects before its descendants; effects on the given transform itself are left out. A child that
 * is inactive in the hierarchy is skipped together with its whole branch. Nothing is kept between
 * calls, and the recursion goes as deep as the tree.
 */
using Relay.Platform.Core;

namespace Relay.Platform.Particles;

/// <summary>Applies play, stop and clear to the effects below an effect (on live objects only), without allocating.</summary>
internal static class ParticleTree
{
    public enum Action
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    public static void ForChildren(Transform t, Action action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.Object;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < obj.ComponentCount; c++)
            {
                // An object may carry several effects, so the scan goes on after a match.
                if (obj.GetComponentAt(c) is ParticleEffect effect && !effect.IsDestroyed)
                {
                    switch (action)
                    {
                        case Action.Play:
                            effect.PlaySelf();
                            break;
                        case Action.Stop:
                            effect.StopSelf(false);
                            break;
                        case Action.StopAndClear:
                            effect.StopSelf(true);
                            break;
                        // Clear lands here, as would any value outside the enum.
                        default:
                            effect.ClearSelf();
                            break;
                    }
                }
            }

            ForChildren(child, action);
        }
    }

    /// <summary>
    /// Returns at the first live effect, so the whole tree is walked only when none is found; false
    /// without children.
    /// </summary>
    public static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.Object;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < obj.ComponentCount; c++)
            {
                if (obj.GetComponentAt(c) is ParticleEffect effect && effect.IsAliveSelf)
                {
                    return true;
                }
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }
}
