using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;

namespace Relay.Tests.Core;

public class SceneSystemsTests
{
    private sealed class JournalSystem(List<string> journal) : IFrameSystem
    {
        public void RunFrame() => journal.Add("system");
    }

    [Fact]
    public void A_frame_system_runs_once_a_frame_between_the_frame_and_late_hooks()
    {
        var scene = new Scene();
        var journal = new List<string>();
        var probe = scene.Create("p").AddComponent<Probe>();
        probe.Journal = journal;
        scene.Systems.Get(_ => new JournalSystem(journal));
        scene.Begin();
        journal.Clear();

        scene.RunFrame(1f / 60f);

        Assert.Equal([":start", ":frame", "system", ":late", ":end"], journal.Where(e => e != ":physics").ToList());
    }

    [Fact]
    public void Threads_asking_for_a_system_at_once_share_one_and_it_is_registered_once()
    {
        // The game is built on another thread while the window sets up the render world: both must get the same.
        for (var round = 0; round < 50; round++)
        {
            var scene = new Scene();
            using var start = new Barrier(2);
            RenderWorld? a = null;
            TweenRunner? b = null;
            var other = new Thread(() =>
            {
                start.SignalAndWait();
                a = scene.Rendering;
                b = scene.Tweens;
            });
            other.Start();
            start.SignalAndWait();
            var mine = scene.Rendering;
            var tweens = scene.Tweens;
            other.Join();

            Assert.Same(mine, a);
            Assert.Same(tweens, b);

            // Registered once: a tween made between frames moves by each frame's time, not twice that.
            var target = scene.Create("t").Transform;
            scene.Begin();
            tweens.DefaultEase = Ease.Linear;
            tweens.MoveLocalAxis(target, VectorAxis.X, 1f, 1f);
            scene.RunFrame(1f / 60f);
            scene.RunFrame(1f / 60f);
            Assert.Equal(2f / 60f, target.LocalPosition.X, 4);
        }
    }
}
