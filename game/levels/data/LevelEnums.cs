namespace LevelEditor;

/// <summary>Kind of platform: the first carries the start block, the last the finish line.</summary>
public enum PlatformType
{
    START_PLATFORM = 0,
    MIDDLE_PLATFORM = 1,
    END_PLATFORM = 2,
}

/// <summary>Difficulty of a level record.</summary>
public enum LevelHardness
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}

/// <summary>Grade of the balloon pads at the end of a platform.</summary>
public enum BaloonHardness
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}

/// <summary>Which colouring scheme a colourable object takes from a palette.</summary>
public enum LevelObjectType
{
    Obstacle = 0,
    ObstacleLine = 1,
    EnvironmentStatues = 2,
    Fog = 3,
    CollectableJelly = 4,
    Platform = 5,
    ObstacleMain = 6,
    Baloon = 7,
}
