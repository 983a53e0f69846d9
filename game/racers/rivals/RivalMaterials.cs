using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// The two rivals' material sets, shared by every rival runner of a side (the catalogue hands them to
/// the balloon stations). By index: 0 top, 1 skin, 2 hair, 3 shoes, 4 shorts, 5 signature colour (the
/// top again), which the rank display gives the side's arrow. Each part of a rival takes the whole set
/// and draws its sub-mesh i with material i.
/// </summary>
public static class RivalMaterials
{
    public const int Top = 0;
    public const int Skin = 1;
    public const int Hair = 2;
    public const int Shoes = 3;
    public const int Shorts = 4;
    public const int Signature = 5;

    /// <summary>The rival on the right-hand side of the track (x above 0): a tangerine top, red shorts.</summary>
    public static readonly Material[] Right = Set("Rival Right", "#FFA53D", "#E0452B", "#FFDDBF", "#6B3A1E", "#2B2D42");

    /// <summary>The rival on the left-hand side of the track: a sky-blue top, navy shorts.</summary>
    public static readonly Material[] Left = Set("Rival Left", "#4FB6FF", "#2A4BB8", "#F2C8A4", "#2B2350", "#FFFFFF");

    /// <summary>The set for a rival standing at <paramref name="worldX"/>.</summary>
    public static Material[] ForSide(float worldX) => worldX > 0f ? Right : Left;

    private static Material[] Set(string name, string top, string shorts, string skin, string hair, string shoes)
    {
        var topMaterial = new Material(name + " Top", Color.FromHex(top));
        return new[]
        {
            topMaterial,
            new Material(name + " Skin", Color.FromHex(skin)),
            new Material(name + " Hair", Color.FromHex(hair)),
            new Material(name + " Shoes", Color.FromHex(shoes)),
            new Material(name + " Shorts", Color.FromHex(shorts)),
            topMaterial,
        };
    }
}
