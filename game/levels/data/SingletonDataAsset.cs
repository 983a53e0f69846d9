using Relay.Platform.Assets;

namespace LevelEditor;

/// <summary>A data asset of which one instance is used; reached everywhere through <see cref="Instance"/>.</summary>
public abstract class SingletonDataAsset<T> : DataAsset where T : DataAsset
{
    private static T? _instance;

    /// <summary>The cached asset; looked up again while none is cached or the cached one was unloaded.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = AssetRegistry.First<T>();
            }

            return _instance;
        }
    }
}
