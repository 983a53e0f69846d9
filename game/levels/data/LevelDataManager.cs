using Relay.Platform.Assets;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// The object catalogue: placeable objects with their pools, the building blocks of a platform, the
/// name fragments by which the builder finds parts inside them, the track's geometry constants and
/// the materials the builder hands out.
/// </summary>
public sealed class LevelDataManager : SingletonDataAsset<LevelDataManager>
{
    public Entry[] objectEntries = Array.Empty<Entry>();

    public SceneObject? startTemplate;

    /// <summary>One ground tile, 5 units long, its origin at its near (low z) end.</summary>
    public SceneObject? groundTemplate;

    /// <summary>Balloon station: ramp, balloon pad and the seat of its waiting runner.</summary>
    public SceneObject? rampTemplate;

    public SceneObject? finishLineTemplate;

    public string AI = "AI";
    public string fakeBaloon = "FakeBaloon";
    public string player = "Player";

    public Mesh? balloonSolverMesh;

    public float platformY = -1f;
    public float finishLineOffset = 5f;
    public float distance = 10f;
    public float rampLength = 20f;
    public float space = 5f;
    public float groundScaleConstant = 0.2f;

    /// <summary>Material set of a rival runner on the right-hand side (x above 0).</summary>
    public Material[] materials1 = Array.Empty<Material>();

    /// <summary>Material set of a rival runner on the left-hand side.</summary>
    public Material[] materials2 = Array.Empty<Material>();

    public Material? baloonEasyMaterial;
    public Material? baloonMediumMaterial;
    public Material? baloonHardMaterial;

    /// <summary>Fills every entry's pool, in entry order, under <paramref name="parent"/>.</summary>
    public void Initialize(Transform parent)
    {
        for (var i = 0; i < objectEntries.Length; i++)
        {
            objectEntries[i].Initialize(parent);
        }
    }

    /// <summary>Makes this the loaded catalogue: any other loaded catalogue is unloaded first.</summary>
    public void Load()
    {
        foreach (var other in AssetRegistry.All<LevelDataManager>())
        {
            if (!ReferenceEquals(other, this))
            {
                AssetRegistry.Unload(other);
            }
        }

        AssetRegistry.Register(this);
    }
}
