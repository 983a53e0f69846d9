namespace Relay.Platform.Physics;

/// <summary>
/// Object layers (0 to 31) as used by physics queries and cameras. Layer 0 is "Default"; objects on
/// "IgnoreRaycast" (2) are skipped by casts that use the default mask. Other layers can be named by
/// the game at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>; what a cast uses when given a negative mask.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = CreateNames();

    /// <summary>The mask with only <paramref name="layer"/> set.</summary>
    public static int MaskOf(int layer) => 1 << (layer & 31);

    /// <summary>Whether <paramref name="layer"/> is in <paramref name="mask"/> (a negative mask meaning the default mask).</summary>
    public static bool Contains(int mask, int layer) => (Resolve(mask) & MaskOf(layer)) != 0;

    /// <summary>The mask a cast really uses: a negative mask stands for <see cref="DefaultRaycastMask"/>.</summary>
    public static int Resolve(int mask) => mask < 0 ? DefaultRaycastMask : mask;

    /// <summary>Name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>Number of the layer with this name, or -1 when no layer has it.</summary>
    public static int FromName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Names a layer (3 to 31; the built-in ones keep theirs). False when the layer cannot be named.</summary>
    public static bool SetName(int layer, string name)
    {
        if (layer <= IgnoreRaycast || layer > 31 || name == null)
        {
            return false;
        }

        Names[layer] = name;
        return true;
    }

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        return names;
    }
}
