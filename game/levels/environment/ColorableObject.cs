using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// Takes its colours from the level's palette according to its kind. The colours go into the shared
/// materials of the first renderer, so every object that uses those materials changes with it.
/// </summary>
public sealed class ColorableObject : Component
{
    public LevelObjectType LevelObjectType;

    /// <summary>Only the first renderer is coloured.</summary>
    public Renderer[] Renderers = Array.Empty<Renderer>();

    private ColorPalette? myPalette;

    /// <summary>The palette given last, or null before the first.</summary>
    public ColorPalette? Palette => myPalette;

    public void SetColors(ColorPalette colorPalette)
    {
        myPalette = colorPalette;
        var materials = Renderers[0].SharedMaterials;
        var sets = colorPalette.SideObjectsColorData;
        switch (LevelObjectType)
        {
            case LevelObjectType.Obstacle:
                Pair(materials, sets[0]);
                break;
            case LevelObjectType.ObstacleLine:
                Main(materials[0], sets[0].SideAlbedo, sets[0].SideEmission);
                break;
            case LevelObjectType.EnvironmentStatues:
                Main(materials[0], sets[2].SideAlbedo, sets[2].SideEmission);
                break;
            case LevelObjectType.Fog:
                materials[0].SetColor(PropertyIds.MainColor, sets[3].SideAlbedo);
                break;
            case LevelObjectType.CollectableJelly:
                Main(materials[0], sets[4].SideAlbedo, sets[4].SideEmission);
                break;
            case LevelObjectType.Platform:
                Pair(materials, sets[5]);
                break;
            case LevelObjectType.ObstacleMain:
                Main(materials[0], sets[0].SidePairAlbedo, sets[0].SidePairEmission);
                break;
            case LevelObjectType.Baloon:
                Main(materials[0], sets[1].SideAlbedo, sets[1].SideEmission);
                break;
        }
    }

    /// <summary>Applies the palette given last again; nothing before the first one.</summary>
    public void SetColors()
    {
        if (myPalette != null)
        {
            SetColors(myPalette);
        }
    }

    private static void Main(Material material, Color albedo, Color emission)
    {
        material.SetColor(PropertyIds.MainColor, albedo);
        material.SetColor(Constants.EmissionColor, emission);
    }

    private static void Pair(Material[] materials, SideObjectsColorData set)
    {
        Main(materials[0], set.SideAlbedo, set.SideEmission);
        Main(materials[1], set.SidePairAlbedo, set.SidePairEmission);
    }
}
