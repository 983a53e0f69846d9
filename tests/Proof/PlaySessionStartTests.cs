using QuorvelGames;

namespace Relay.Tests.Proof;

/// <summary>A session is ready to play when it is made: the first frame the player sees is an ordinary one.</summary>
public class PlaySessionStartTests
{
    [Fact]
    public void A_new_session_has_its_first_level_built_and_its_first_frame_builds_nothing()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        var levels = session.Refs.LevelManager;
        var built = levels.lastCreatedLevelRoot;
        Assert.True(session.Scene.IsRunning);
        Assert.NotNull(built);
        Assert.True(session.OnStartScreen);

        session.Step();
        Assert.Same(built, levels.lastCreatedLevelRoot);
        Assert.True(session.PlayRaces(1, maxFrames: 60 * 200));
        Assert.Equal(0, session.Scene.FaultCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rehearsal_race_whole_or_short_leaves_no_analytics_behind(bool wholeRace)
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        if (!wholeRace)
        {
            FirstRaceRehearsal.Run(ShippedContent.Load(), FirstRaceRehearsal.ShortRaceFrames);
        }
        else
        {
            FirstRaceRehearsal.Run(ShippedContent.Load());
        }

        Assert.Empty(analytics.Events);

        // The game that follows is heard as usual.
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        Assert.True(session.PlayRaces(1, maxFrames: 60 * 200));
        Assert.Contains(analytics.Events, e => e.Kind == AnalyticsKind.LevelStarted);
    }
}
