using QuorvelGames;
using Relay.Platform.Assets;
using Relay.Platform.Core;

namespace LevelEditor;

/// <summary>A level record: its platforms and placed objects, from which the track is built.</summary>
public sealed class Level : DataAsset
{
    public int LevelID;

    /// <summary>The palette of the level; replaced by a random one at every build.</summary>
    public ColorPalette? ColorPalette;

    /// <summary>Kept in the record; nothing reads it.</summary>
    public SceneObject? levelTemplate;

    public LevelHardness LevelHardness = LevelHardness.Easy;

    public List<LevelCreatorPlatformData> platformDatas = new();

    public List<LevelCreatorObjectData> objectDatas = new();
}
