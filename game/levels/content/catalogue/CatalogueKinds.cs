/*
 * Maps the kind named by a catalogue entry to the builder that makes its template. Names and the
 * switch in Build are two separate lists of the same strings, so a new kind has to be added to
 * both. A name only in Names would pass IsKnown and still end in Unknown.
 */
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>The kinds of placeable object the game can build; a catalogue entry names one of them.</summary>
public static class CatalogueKinds
{
    /// <summary>Every kind, in the order a catalogue without a file lists them.</summary>
    public static readonly string[] Names =
    {
        "Jelly", "Cone", "LowWall", "Barrier", "Slider", "Sweeper", "BounceBall", "PylonLine",
        "DuckStatue", "DonutStatue", "BalloonStatue", "FogBank",
    };

    /// <summary>
    /// The match is exact and case-sensitive: "Cone" is known, "cone" is not.
    /// </summary>
    public static bool IsKnown(string kind) => Array.IndexOf(Names, kind) >= 0;

    internal static SceneObject Build(string kind, Scene scene, ContentMaterials m) => kind switch
    {
        "Jelly" => CollectableTemplate.Jelly(scene, m),
        "Cone" => ObstacleTemplates.Cone(scene, m),
        "LowWall" => ObstacleTemplates.LowWall(scene, m),
        "Barrier" => ObstacleTemplates.Barrier(scene, m),
        "Slider" => ObstacleTemplates.Slider(scene, m),
        "Sweeper" => ObstacleTemplates.Sweeper(scene, m),
        "BounceBall" => ObstacleTemplates.BounceBall(scene, m),
        "PylonLine" => ObstacleTemplates.PylonLine(scene, m),
        "DuckStatue" => SceneryTemplates.Duck(scene, m),
        "DonutStatue" => SceneryTemplates.Donut(scene, m),
        "BalloonStatue" => SceneryTemplates.BalloonBunch(scene, m),
        "FogBank" => SceneryTemplates.FogBank(scene, m),
        _ => Unknown(kind, scene),
    };

    /// <summary>
    /// Reports the bad kind and still returns a template, so the caller gets an object to place
    /// instead of an exception. It has no look and no collider.
    /// </summary>
    private static SceneObject Unknown(string kind, Scene scene)
    {
        scene.Log.Error($"Catalogue: no building block of kind \"{kind}\"; its entry places an empty object.");
        return scene.CreateTemplate(kind);
    }
}
