using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Particles;

namespace QuorvelGames;

/// <summary>
/// The fever wind: thin streaks rushing back past the runner, carried by the camera so they stay around the
/// runner it follows. The game manager shows its object exactly while fever is on.
/// </summary>
public static class WindyEffectBuilder
{
    /// <summary>In front of the camera, around the runner it looks down on.</summary>
    public static readonly Vector3 Place = new(0f, -2.2f, 6.5f);

    public static ParticleEffect Build(Transform camera)
    {
        var wind = camera.Object.Scene.Create("Windy Effect", camera, active: false);
        wind.Transform.LocalPosition = Place;
        var effect = ParticlePresets.WindStreaks(wind.AddComponent<ParticleEffect>());

        // Wide enough to pass on both sides of the runner and over her, not through the middle of the view.
        effect.BoxSize = new Vector3(9f, 5f, 3f);
        return effect;
    }
}
