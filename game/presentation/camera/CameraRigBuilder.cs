using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Sets up the follow camera and the fever light show overlay.</summary>
public static class CameraRigBuilder
{
    /// <summary>The camera's place relative to the runner: above and behind it.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 6.5f, -9f);

    /// <summary>Warm pink at the start of each pulse, cool sky blue at its middle; light enough to keep the track readable.</summary>
    public static readonly Color PartyStart = new(1f, 0.3f, 0.68f, 0.28f);
    public static readonly Color PartyEnd = new(0.3f, 0.72f, 1f, 0.34f);

    public static void Configure(GameSceneRefs refs, Canvas partyCanvas)
    {
        refs.CameraManager.offSet = FollowOffset;
        refs.Camera.Object.AddComponent<DepthTexture>();

        var overlay = Ui.Fill(partyCanvas.Transform, "PartyLights", PartyStart);
        overlay.Object.SetActive(false);
        var effects = refs.CameraEffectManager;
        effects.PartyLightsEffect = overlay;
        effects.PartyStartColor = PartyStart;
        effects.PartyEndColor = PartyEnd;
    }
}
