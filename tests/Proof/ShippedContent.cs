using QuorvelGames;
using Relay.Platform.Logging;

namespace Relay.Tests.Proof;

internal static class ShippedContent
{
    private static GameContent? _content;

    /// <summary>The content shipped beside the tests, loaded once (the loader's checks apply).</summary>
    public static GameContent Load()
    {
        if (_content == null)
        {
            var result = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
            Assert.True(result.Ok, result.Error);
            _content = result.Content!;
        }

        return _content;
    }
}
