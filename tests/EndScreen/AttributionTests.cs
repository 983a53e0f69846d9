/*
 * Checks when level milestones are sent as attribution events: directly for a range of levels,
 * through a race start in a whole game, and with a token missing from the configuration.
 */
using QuorvelGames;
using Relay.Platform.Logging;

namespace Relay.Tests.EndScreen;

public class AttributionTests
{
    [Fact]
    public void Milestones_are_sent_only_at_levels_10_to_50_with_their_tokens()
    {
        using var game = new EndScreenGame();
        for (var level = 0; level <= 60; level++)
        {
            AttributionEvents.SendAttribution(level);
        }

        var sent = game.Named(AttributionEvents.EventName);
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, sent.Select(e => e.Level));
        Assert.Equal(new[] { "tok10", "tok20", "tok30", "tok40", "tok50" }, sent.Select(e => e.GetText("token")));
    }

    [Fact]
    public void A_race_start_at_a_milestone_level_sends_it_again_on_every_retry()
    {
        // The stored level counts from zero, so 9 is played and reported as level 10.
        using var game = new EndScreenGame(level: 9);
        game.H.Tap();
        Assert.Equal(10, Assert.Single(game.Named(AttributionEvents.EventName)).Level);
        // Going back to the start screen and tapping again starts the same level once more, and
        // the milestone goes out a second time.
        game.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        game.H.Host.Step(1);
        game.H.Tap();
        Assert.Equal(2, game.Named(AttributionEvents.EventName).Count);
    }

    [Fact]
    public void A_milestone_without_a_token_is_logged_and_not_sent()
    {
        var log = new Log();
        // Level 20 is a milestone, but only 10 has a token here.
        AttributionEvents.Configure(new Dictionary<int, string> { [10] = "tok10" }, log);
        using var recorder = Tessaly.Record();
        AttributionEvents.SendAttribution(20);
        Assert.Empty(recorder.Events);
        Assert.True(log.Contains("level 20", LogLevel.Error));
    }
}
