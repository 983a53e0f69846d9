using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>The 5-unit ground tile ("Platform_Flat"), origin at its near end, solid top at y 0, tagged "Ground".</summary>
internal static class GroundTileBlock
{
    public const string Name = "Platform_Flat";

    public static SceneObject Build(Scene scene, ContentMaterials m) => BuildUnder(scene, scene.TemplateHolder, m, Name);

    /// <summary>A tile under <paramref name="parent"/> (the start block's own floor uses the same look).</summary>
    public static SceneObject BuildUnder(Scene scene, Transform parent, ContentMaterials m, string name, Material[]? materials = null, float lift = 0f, bool colourable = true)
    {
        // One object per tile: a build lays a few hundred of them.
        var tile = scene.Create(name, parent);
        Parts.Solid(tile, new Vector3(ContentMeshes.LaneWidth, 1f, LevelEditorPlatform.TileLength), new Vector3(0f, -0.5f - lift, LevelEditorPlatform.TileLength * 0.5f), "Ground");
        tile.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        var look = tile.AddComponent<MeshRenderer>();
        look.Mesh = ContentMeshes.Tile;
        look.SharedMaterials = materials ?? m.TrackPair;
        if (colourable)
        {
            Parts.Colourable(tile, LevelObjectType.Platform, look);
        }

        return tile;
    }
}
