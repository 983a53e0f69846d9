using QuorvelGames;

namespace Relay.Tests.Publisher;

// The pattern the game's tests use: a recorder made in the test class's constructor sees the test's calls.
[Collection("Publisher")]
public sealed class RecorderFixtureTests : IDisposable
{
    private readonly AnalyticsRecorder _recorder = Tessaly.Record();

    public void Dispose() => _recorder.Dispose();

    [Fact]
    public void RecorderFromTheConstructorSeesTheTestsCalls()
    {
        Tessaly.Event("from_test", 2);

        Assert.Equal(["from_test"], _recorder.Names());
    }

    [Fact]
    public async Task RecorderSeesCallsAfterAnAwait()
    {
        await Task.Yield();
        Tessaly.Event("after_await", 2);

        Assert.Equal(["after_await"], _recorder.Names());
    }
}
