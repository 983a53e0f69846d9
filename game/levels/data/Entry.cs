using QuorvelGames;
using Relay.Platform.Core;

namespace LevelEditor;

/// <summary>A placeable object of the catalogue: its template and the pool its copies come from.</summary>
[Serializable]
public sealed class Entry
{
    /// <summary>Label in the level editor's object list.</summary>
    public string name = "";

    /// <summary>Which of the content builder's building blocks this entry copies (content files name it).</summary>
    public string kind = "";

    public SceneObject? template;

    /// <summary>Made by <see cref="Initialize"/>; not part of the stored catalogue.</summary>
    [NonSerialized]
    public BasicPool? basicPool;

    /// <summary>Copies made up front.</summary>
    public int poolSize;

    /// <summary>Creates the entry's pool: <see cref="poolSize"/> switched-off copies under <paramref name="parent"/>.</summary>
    public void Initialize(Transform parent) => basicPool = new BasicPool(template!, parent, poolSize);

    /// <summary>A copy from the pool, switched on; the pool grows (and logs) when all copies are in use.</summary>
    public SceneObject GetInstance() => basicPool!.GetInstance()!;
}
