/*
 * Loads the shipped content, writes each level back to JSON and compares it with its file as text,
 * so a difference in spacing or number format fails too, then requires the store's check and the
 * playability check to find no problem.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Assets;

namespace Relay.Tests.Editor;

public sealed class ShippedLevelTests : IDisposable
{
    public void Dispose() => AssetRegistry.UnloadAll();

    [Fact]
    public void Saving_a_shipped_level_unchanged_writes_back_its_file_exactly_and_is_allowed()
    {
        var folder = LevelFileStore.FindContentFolder(AppContext.BaseDirectory);
        var result = GameContentLoader.Load(folder);
        Assert.True(result.Ok, result.Error);

        var store = new LevelFileStore(folder, result.Content!.Palettes);
        var files = Directory.GetFiles(store.LevelsFolder, "*.json");
        Assert.NotEmpty(files);
        foreach (var level in result.Content.Levels)
        {
            var path = Path.Combine(store.LevelsFolder, store.FileNameFor(level));
            Assert.Equal(File.ReadAllText(path), LevelJson.Write(level));
            Assert.Null(store.Check(level));
            Assert.Null(LevelPlayability.Problem(level));
        }
    }
}
