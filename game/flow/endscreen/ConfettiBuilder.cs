/*
 * Builds the win confetti as three emitters hung under the camera, so the bursts keep their place
 * in the view as it moves. Only the centre effect is returned; the side emitters sit on child
 * objects of its root.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Particles;

namespace QuorvelGames;

/// <summary>The win confetti: three bursts in front of the camera, thrown up from below the view.</summary>
internal static class ConfettiBuilder
{
    public static ParticleEffect Build(Transform camera)
    {
        var scene = camera.Object.Scene;
        var root = scene.Create("Level End Confetti", camera);
        root.Transform.LocalPosition = new Vector3(0f, -3.2f, 8f);
        var centre = Effect(root, new Vector3(0f, 1f, 0.15f));
        var left = scene.Create("Confetti Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-3.4f, 0f, 0f);
        // The side bursts lean inwards: the left one at x -3.4 throws towards +x, the right one
        // mirrors it.
        Effect(left, new Vector3(0.35f, 1f, 0.1f));
        var right = scene.Create("Confetti Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(3.4f, 0f, 0f);
        Effect(right, new Vector3(-0.35f, 1f, 0.1f));
        return centre;
    }

    private static ParticleEffect Effect(SceneObject obj, Vector3 direction)
    {
        var effect = ParticlePresets.Confetti(obj.AddComponent<ParticleEffect>());
        // Stays still until GameManager plays it after a win.
        effect.PlayOnCreation = false;
        effect.Direction = direction;
        return effect;
    }
}
