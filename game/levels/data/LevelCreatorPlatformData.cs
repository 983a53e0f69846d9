namespace LevelEditor;

/// <summary>One platform of a level: its kind, where it starts, its ground tiles and its balloon grade.</summary>
[Serializable]
public sealed class LevelCreatorPlatformData
{
    public PlatformType platformType;

    /// <summary>Start of the platform along the track, from the level root.</summary>
    public float zPosition;

    /// <summary>Ground tiles of 5 units each.</summary>
    public int groundCount;

    public BaloonHardness baloonHardness;
}
