using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Tests.Flow;

namespace Relay.Tests.Levels;

/// <summary>Whole game scenes built over chosen level records, and the lookups the track tests share.</summary>
internal static class TrackHarness
{
    public const int ConeEntry = 1;

    /// <summary>Loads the shipped content; its catalogue becomes the loaded one.</summary>
    public static ContentLoadResult Shipped()
    {
        var result = GameContentLoader.Load(GameContentLoader.DefaultFolder);
        Assert.True(result.Ok, result.Error);
        return result;
    }

    /// <summary>A game over <paramref name="levels"/> (the first is built at start) with the shipped catalogue and palettes; no tutorial hands.</summary>
    public static GameHarness Game(params Level[] levels)
    {
        var shipped = Shipped();
        return Game(shipped.Content!.Palettes, levels);
    }

    /// <summary>As <see cref="Game(Level[])"/> with whatever catalogue is loaded now.</summary>
    public static GameHarness Game(ColorPalette[] palettes, params Level[] levels) =>
        new(prepare: s =>
            {
                s.Settings.SetInt("tutorial1", 1);
                s.Settings.SetInt("tutorial_launch", 1);
            },
            content: new GameContent { Levels = levels, Palettes = palettes });

    public static Level Record(int id, params (PlatformType Type, int Ground)[] platforms)
    {
        var level = new Level { LevelID = id };
        var z = 0f;
        foreach (var (type, ground) in platforms)
        {
            level.platformDatas.Add(new LevelCreatorPlatformData { platformType = type, zPosition = z, groundCount = ground, baloonHardness = BaloonHardness.Easy });
            z += (ground * 5f) + 25f;
        }

        return level;
    }

    public static Level Place(this Level level, int templateId, float x, float z)
    {
        level.objectDatas.Add(new LevelCreatorObjectData { templateId = templateId, xPosition = x, zPosition = z });
        return level;
    }

    public static List<LevelEditorPlatform> Platforms(LevelManager levels)
    {
        var found = new List<LevelEditorPlatform>();
        var root = levels.lastCreatedLevelRoot!.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var p = root.GetChild(i).Object.GetComponent<LevelEditorPlatform>();
            if (p != null)
            {
                found.Add(p);
            }
        }

        return found;
    }

    /// <summary>A cleared level is out of the scene: destroyed, or (its root kept for the next builds) switched off and empty.</summary>
    public static bool IsGone(SceneObject root) => root.IsDestroyed || (!root.ActiveInHierarchy && root.Transform.ChildCount == 0);

    public static SceneObject Lane(LevelEditorPlatform platform, int index) => platform.Transform.GetChild(index).Object;

    /// <summary>The direct children of <paramref name="lane"/> named <paramref name="name"/> that are not being destroyed.</summary>
    public static List<SceneObject> Children(SceneObject lane, string name)
    {
        var found = new List<SceneObject>();
        for (var i = 0; i < lane.Transform.ChildCount; i++)
        {
            var child = lane.Transform.GetChild(i).Object;
            if (child.Name == name && !child.IsDestroyed)
            {
                found.Add(child);
            }
        }

        return found;
    }

    public static List<float> TileZs(SceneObject lane) => Children(lane, "Platform_Flat").Select(t => t.Transform.LocalPosition.Z).ToList();
}
