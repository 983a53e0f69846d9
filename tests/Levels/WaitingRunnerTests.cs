using QuorvelGames;
using Relay.Platform.Storage;
using Relay.Tests.Proof;

namespace Relay.Tests.Levels;

public class WaitingRunnerTests
{
    /// <summary>
    /// Whole races through wins, failures and restarts (a rebuild mid-race, with runners launched, grown,
    /// hit and showing captions), once with every station seating a new copy and once with the runners
    /// kept across rebuilds: the runs must be the same to the last position.
    /// </summary>
    [Fact]
    public void Races_on_recycled_runners_play_exactly_as_on_fresh_copies()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var fresh = Run(recycle: false, out var copiedFresh);
        var recycled = Run(recycle: true, out var copiedRecycled);

        Assert.Equal(fresh, recycled);
        Assert.True(copiedFresh > 0, "the fresh run copied runners at every build");
        Assert.Equal(0, copiedRecycled);
    }

    private static string Run(bool recycle, out int copied) =>
        KeptObjectRaces.Run((blocks, keep) => blocks.Runners.Recycles = keep, blocks => blocks.Runners.Made, recycle, out copied);
}
