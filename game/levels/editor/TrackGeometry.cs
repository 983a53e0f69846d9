namespace LevelEditor;

/// <summary>The catalogue's track constants the editor lays platforms and objects out with.</summary>
public readonly record struct TrackGeometry(float PlatformY, float Distance, float RampLength, float Space, float FinishLineOffset)
{
    public const float TileLength = 5f;

    /// <summary>The constants a new catalogue starts with.</summary>
    public static TrackGeometry Default => new(-1f, 10f, 20f, 5f, 5f);

    public static TrackGeometry Of(LevelDataManager? catalogue) => catalogue == null
        ? Default
        : new TrackGeometry(catalogue.platformY, catalogue.distance, catalogue.rampLength, catalogue.space, catalogue.finishLineOffset);

    /// <summary>How far along z a platform of <paramref name="groundCount"/> tiles reaches: ground, ramp section, gap.</summary>
    public float Span(int groundCount) => (groundCount * TileLength) + RampLength + Space;

    /// <summary>Half the width of the three lanes (the platform's trigger volume is 3 lane distances wide).</summary>
    public float HalfWidth => 1.5f * Distance;
}
