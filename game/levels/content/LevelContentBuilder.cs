using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Gives the level manager its content before the scene begins: the records and palettes, the object
/// catalogue with its building blocks and placeable templates (the loaded catalogue, or one entry per
/// kind when none is loaded), the parent of the pooled copies, the three backgrounds, the scene's fog,
/// and the in-game restart button.
/// </summary>
public static class LevelContentBuilder
{
    /// <summary>Pool size of each entry of the catalogue made when no catalogue file was loaded.</summary>
    private const int FallbackPoolSize = 8;

    private const float FogStart = 80f;
    private const float FogEnd = 420f;

    public static void Build(Scene scene, GameContent content, LevelManager levels, EnvironmentManager environments, Button? restartButton = null)
    {
        var m = new ContentMaterials();
        var catalogue = LevelDataManager.Instance ?? FallbackCatalogue();
        FillCatalogue(scene, catalogue, m);

        levels.levelDataManager = catalogue;
        levels.LevelParent = scene.Create("Pooled Objects", levels.Transform).Transform;
        levels.Levels = content.Levels;
        levels.Palettes = content.Palettes.Length > 0 ? content.Palettes : new[] { DefaultPalette.Create() };

        var parent = environments.Transform;
        environments.Environments = new[]
        {
            HillsEnvironment.Build(scene, parent, m),
            SkylineEnvironment.Build(scene, parent, m),
            BeachEnvironment.Build(scene, parent, m),
        };

        var rendering = scene.Rendering;
        rendering.FogEnabled = true;
        rendering.FogMode = FogMode.Linear;
        rendering.FogStart = FogStart;
        rendering.FogEnd = FogEnd;

        restartButton?.OnClick.AddListener(levels.Restart);
    }

    /// <summary>The building blocks, materials and one template per kind named by the entries, made in <paramref name="scene"/>.</summary>
    internal static void FillCatalogue(Scene scene, LevelDataManager catalogue, ContentMaterials m)
    {
        var balloon = BalloonMesh.Create("Balloon");
        catalogue.balloonSolverMesh = balloon;
        catalogue.groundTemplate = GroundTileBlock.Build(scene, m);
        catalogue.startTemplate = StartBlock.Build(scene, m);
        catalogue.rampTemplate = BalloonStationBlock.Build(scene, m, balloon);
        catalogue.finishLineTemplate = FinishLineBlock.Build(scene, m);
        catalogue.materials1 = RivalMaterials.Right;
        catalogue.materials2 = RivalMaterials.Left;
        catalogue.baloonEasyMaterial = m.BalloonEasy;
        catalogue.baloonMediumMaterial = m.BalloonMedium;
        catalogue.baloonHardMaterial = m.BalloonHard;

        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var entry in catalogue.objectEntries)
        {
            if (!templates.TryGetValue(entry.kind, out var template))
            {
                template = CatalogueKinds.Build(entry.kind, scene, m);
                templates.Add(entry.kind, template);
            }

            entry.template = template;
        }
    }

    private static LevelDataManager FallbackCatalogue()
    {
        var catalogue = new LevelDataManager { AssetName = "catalogue" };
        catalogue.objectEntries = new Entry[CatalogueKinds.Names.Length];
        for (var i = 0; i < catalogue.objectEntries.Length; i++)
        {
            var kind = CatalogueKinds.Names[i];
            catalogue.objectEntries[i] = new Entry { name = kind, kind = kind, poolSize = FallbackPoolSize };
        }

        catalogue.Load();
        return catalogue;
    }
}
