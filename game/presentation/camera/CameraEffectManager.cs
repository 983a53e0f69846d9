using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The fever light show: a tinted overlay over the picture, pulsing between two colours.</summary>
public sealed class CameraEffectManager : Component
{
    public static CameraEffectManager Instance = null!;

    public Image PartyLightsEffect = null!;

    [NotCopied]
    public SequenceHandle partySequence;

    public Color PartyStartColor = CameraRigBuilder.PartyStart;
    public Color PartyEndColor = CameraRigBuilder.PartyEnd;
    public float PartyEffectDuration = 1f;

    protected override void OnCreate() => Instance = this;

    /// <summary>Starts the show unless it is running.</summary>
    public void StartPartyEffect()
    {
        if (partySequence.IsPlaying)
        {
            return;
        }

        AudioManager.Instance?.Play(GameSound.Fever);

        // Reduce motion calms the show: a slow, faint pulse instead of a flash a second.
        var calm = GameSettings.Instance?.ReduceMotion ?? false;
        var start = calm ? PartyStartColor.WithAlpha(PartyStartColor.A * 0.35f) : PartyStartColor;
        var end = calm ? PartyEndColor.WithAlpha(PartyEndColor.A * 0.35f) : PartyEndColor;
        PartyLightsEffect.Color = start;
        PartyLightsEffect.Object.SetActive(true);
        var tweens = Scene.Tweens;
        var half = PartyEffectDuration * (calm ? 2f : 0.5f);
        partySequence = tweens.Sequence()
            .Then(tweens.Tint(PartyLightsEffect, end, half))
            .Then(tweens.Tint(PartyLightsEffect, start, half))
            .Forever();
    }

    /// <summary>Stops the show where its colour is and hides the overlay; harmless when it is not running.</summary>
    public void StopPartyEffect()
    {
        partySequence.Stop();
        PartyLightsEffect.Object.SetActive(false);
    }
}
