using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.Rendering;

namespace Relay.Tests.Proof;

/// <summary>Random input at every frame must never throw, and once it stops the game always gets back to the start screen.</summary>
public class FuzzTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Random_input_never_breaks_the_game_and_leaves_no_stuck_screen(ulong seed)
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed);
        var fuzz = new FuzzInput(session.Scene, seed) { StopAfter = 6000 };
        session.Scene.SetInputSource(fuzz);
        session.Step(6001);
        Assert.Equal(0, session.Scene.FaultCount);

        // Input stops; a player (the bot) takes over and must reach the start screen in bounded time.
        session.Scene.Clock.TimeScale = 1f;
        session.Scene.Rendering.Screen.SetSize(540, 960);
        session.Scene.SetInputSource(session.Bot);
        Assert.True(session.BackToStart(60 * 150), "the game did not get back to the start screen");
        Assert.Equal(0, session.Scene.FaultCount);
    }
}
