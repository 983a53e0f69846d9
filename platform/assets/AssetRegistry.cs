namespace Relay.Platform.Assets;

/// <summary>Every loaded data asset of the process, in load order, searchable by type.</summary>
public static class AssetRegistry
{
    private static readonly List<DataAsset> Loaded = new();
    private static readonly object Gate = new();

    /// <summary>Bumped on every load and unload, so caches can tell when to look again.</summary>
    public static int Version { get; private set; }

    public static void Register(DataAsset asset)
    {
        lock (Gate)
        {
            if (!Loaded.Contains(asset))
            {
                asset.IsDestroyed = false;
                Loaded.Add(asset);
                Version++;
            }
        }
    }

    public static void Unload(DataAsset asset)
    {
        lock (Gate)
        {
            if (Loaded.Remove(asset))
            {
                asset.IsDestroyed = true;
                Version++;
            }
        }
    }

    /// <summary>Unloads everything (a new scene load, or a test starting afresh).</summary>
    public static void UnloadAll()
    {
        lock (Gate)
        {
            foreach (var a in Loaded)
            {
                a.IsDestroyed = true;
            }

            Loaded.Clear();
            Version++;
        }
    }

    /// <summary>The first loaded asset of a type, or null.</summary>
    public static T? First<T>() where T : DataAsset
    {
        lock (Gate)
        {
            foreach (var a in Loaded)
            {
                if (a is T match)
                {
                    return match;
                }
            }

            return null;
        }
    }

    public static List<T> All<T>() where T : DataAsset
    {
        lock (Gate)
        {
            var list = new List<T>();
            foreach (var a in Loaded)
            {
                if (a is T match)
                {
                    list.Add(match);
                }
            }

            return list;
        }
    }
}
