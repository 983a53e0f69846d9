using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;

/// <summary>
/// A caption that pops up over a runner: each time it is switched on it scales, rises and fades in game
/// time, then switches itself off, ready to be shown again. The caption templates carry a subclass; only
/// their copies are ever switched on.
/// </summary>
public abstract class PopupTextAnimation : Component
{
    private const float Seconds = 1f;

    public TextMesh3D tm = null!;

    // Made with the component: copies are first switched on during a race.
    [NotCopied]
    private readonly Action mDone;

    [NotCopied]
    private bool mPlaying;

    /// <summary>Uniform scale reached at the end.</summary>
    protected abstract float EndScale { get; }

    /// <summary>How far the caption rises, in world units.</summary>
    protected abstract float Rise { get; }

    protected PopupTextAnimation() => mDone = Finish;

    protected override void OnEnable()
    {
        // Its tweens go on while its runner is switched off; coming back on mid-way does not start it again.
        if (mPlaying)
        {
            return;
        }

        mPlaying = true;
        var tweens = Scene.Tweens;
        tweens.Scale(Transform, EndScale, Seconds);
        tweens.MoveAxis(Transform, VectorAxis.Y, Transform.Position.Y + Rise, Seconds).OnDone(mDone);

        // Hold the colour for the first half, then fade it out.
        var color = tm.Color;
        tweens.Sequence()
            .Then(tweens.Tint(tm, color, Seconds * 0.5f))
            .Then(tweens.Tint(tm, color.WithAlpha(0f), Seconds * 0.5f));
    }

    /// <summary>
    /// Switches the caption off where its animation stands, ready to be shown again; whoever halts it
    /// ends its tweens (a pool of runners ends those of all its runners at once).
    /// </summary>
    public void Halt() => Finish();

    private void Finish()
    {
        mPlaying = false;
        Object.SetActive(false);
    }
}
