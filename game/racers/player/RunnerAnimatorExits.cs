using Relay.Platform.Animation;
using Relay.Platform.Core;

/// <summary>
/// The exits of a runner's animation controller: the short knock-back and the landing roll go back to
/// running once they have played through. Sits beside the <see cref="Animator"/> it watches.
/// </summary>
public sealed class RunnerAnimatorExits : Component
{
    public Animator animator = null!;

    // The exits' state indices, worked out once per state set: a runner checks them every late frame.
    [NotCopied]
    private AnimatorStateSet? _statesSeen;

    [NotCopied]
    private int _hit = -1;

    [NotCopied]
    private int _roll = -1;

    protected override void OnLateFrame()
    {
        var states = animator.States;
        if (!ReferenceEquals(states, _statesSeen))
        {
            _statesSeen = states;
            _hit = states.IndexOf("Hit");
            _roll = states.IndexOf("Roll");
        }

        var state = animator.CurrentStateIndex;
        if ((state != _hit && state != _roll) || state < 0 || !animator.Enabled || animator.NormalizedTime < 1f)
        {
            return;
        }

        animator.Play("Run");
    }
}
