using QuorvelGames;
using Relay.Platform.Input;
using Relay.Tests.Proof;
using Xunit.Abstractions;

namespace Relay.Tests.Flow;

public class MenuAllocationTests
{
    private readonly ITestOutputHelper _out;

    public MenuAllocationTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Pausing_a_race_going_through_the_settings_and_resuming_allocate_nothing_once_warmed_up()
    {
        RemoteConfig.GetInstance().Reset();
        var session = new PlaySession(ShippedContent.Load(), seed: 21);
        while (!session.Refs.GameManager.IsGameRunning && session.Frames < 600)
        {
            session.Step();
        }

        session.Step(120);
        var scene = session.Scene;
        var pause = session.Refs.PauseController;

        // Pause, open the settings, move through them and change a switch, back out of both; the first round makes
        // what a panel makes once (its first layout, the focus lists). The script is made before each weighing.
        long Round()
        {
            var f = scene.Clock.FrameCount;
            scene.SetInputSource(new ScriptedInput()
                .KeyTap(f + 1, Key.P)
                .KeyTap(f + 25, Key.Down).KeyTap(f + 28, Key.Down).KeyTap(f + 31, Key.Up).KeyTap(f + 34, Key.Enter)
                .KeyTap(f + 40, Key.Escape).KeyTap(f + 44, Key.Escape));
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Step(20);
            pause.SettingsButton.Press();
            session.Step(40);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Round();
        Assert.False(pause.IsPaused, "the round backed out of the settings and the pause");

        // The least of three: the runtime may allocate once on this thread (tiering a method up).
        var bytes = Math.Min(Round(), Math.Min(Round(), Round()));
        _out.WriteLine($"pause and settings round: {bytes} bytes");
        Assert.Equal(0L, bytes);
        Assert.True(session.Refs.GameManager.IsGameRunning, "the race runs on after each pause");
    }
}
