/*
 * Checks that a warmed-up animator allocates nothing while it poses, blends and changes state. A
 * 90-frame cycle plays a state, raises the Fail bool, then clears it and plays another.
 */
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Tests.Core;

namespace Relay.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void Posing_blending_and_switching_states_allocates_nothing()
    {
        var runner = new RiggedRunner();
        var animator = runner.Animator;

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                switch (i % 90)
                {
                    case 0:
                        animator.Play("Run");
                        break;
                    case 30:
                        animator.SetBool("Fail", true);
                        break;
                    case 60:
                        animator.SetBool("Fail", false);
                        animator.Play(AnimatorStates.Squash);
                        break;
                }

                animator.Advance(RiggedRunner.Frame);
            }
        }

        // Two full cycles reach each branch once or more before measuring, so allocations made
        // only on first use are not counted.
        Run(180);
        Assert.Equal(0, AllocationProbe.LeastOf(3, () => Run(1000)));
    }
}
