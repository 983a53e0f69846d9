using Relay.Platform.Animation;
using Relay.Platform.Core;

/// <summary>
/// The exits of a runner's animation controller: the short knock-back and the landing roll go back to
/// running once they have played through. Sits beside the <see cref="Animator"/> it watches.
/// </summary>
public sealed class RunnerAnimatorExits : Component
{
    public Animator animator = null!;

    protected override void OnLateFrame()
    {
        if (!animator.Enabled || animator.NormalizedTime < 1f)
        {
            return;
        }

        var state = animator.CurrentStateName;
        if (string.Equals(state, "Hit", StringComparison.Ordinal) || string.Equals(state, "Roll", StringComparison.Ordinal))
        {
            animator.Play("Run");
        }
    }
}
