namespace LevelEditor;

/// <summary>
/// What is selected in the editor: nothing, one platform, or one or more placed objects, by index in the
/// record. Object indices are kept sorted and distinct, so two selections of the same objects are equal.
/// </summary>
public readonly struct EditorSelection : IEquatable<EditorSelection>
{
    private readonly int[]? _objects;

    private EditorSelection(Kind what, int index, int[]? objects)
    {
        What = what;
        Index = index;
        _objects = objects;
    }

    public enum Kind
    {
        None = 0,
        Platform = 1,
        Object = 2,
    }

    public Kind What { get; }

    /// <summary>The platform's index, or the first selected object's; -1 for nothing.</summary>
    public int Index { get; }

    /// <summary>The selected objects in ascending order (empty unless objects are selected).</summary>
    public IReadOnlyList<int> Objects => _objects ?? Array.Empty<int>();

    public int Count => What == Kind.Platform ? 1 : Objects.Count;

    public static EditorSelection None => new(Kind.None, -1, null);

    public static EditorSelection Platform(int index) => new(Kind.Platform, index, null);

    public static EditorSelection Object(int index) => OfObjects(new[] { index });

    /// <summary>The given objects (duplicates dropped); nothing when there are none.</summary>
    public static EditorSelection OfObjects(IEnumerable<int> indices)
    {
        var sorted = new SortedSet<int>(indices);
        if (sorted.Count == 0)
        {
            return None;
        }

        var objects = new int[sorted.Count];
        sorted.CopyTo(objects);
        return new EditorSelection(Kind.Object, objects[0], objects);
    }

    public bool IsPlatform => What == Kind.Platform;

    public bool IsObject => What == Kind.Object;

    public bool Contains(int objectIndex) => _objects != null && Array.BinarySearch(_objects, objectIndex) >= 0;

    /// <summary>This selection with the object added, or taken out when it was in (a shift-click).</summary>
    public EditorSelection Toggled(int objectIndex)
    {
        var objects = new List<int>(IsObject ? Objects : Array.Empty<int>());
        if (!objects.Remove(objectIndex))
        {
            objects.Add(objectIndex);
        }

        return OfObjects(objects);
    }

    /// <summary>This selection with what no longer exists in <paramref name="document"/> left out.</summary>
    public EditorSelection ValidIn(EditorDocument document)
    {
        switch (What)
        {
            case Kind.Platform when Index >= 0 && Index < document.PlatformCount:
                return this;
            case Kind.Object:
                var kept = new List<int>(Objects.Count);
                foreach (var i in Objects)
                {
                    if (i >= 0 && i < document.ObjectCount)
                    {
                        kept.Add(i);
                    }
                }

                return kept.Count == Objects.Count ? this : OfObjects(kept);
            default:
                return None;
        }
    }

    public bool Equals(EditorSelection other) =>
        What == other.What && Index == other.Index && Objects.SequenceEqual(other.Objects);

    public override bool Equals(object? obj) => obj is EditorSelection other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(What, Index, Objects.Count);

    public static bool operator ==(EditorSelection a, EditorSelection b) => a.Equals(b);

    public static bool operator !=(EditorSelection a, EditorSelection b) => !a.Equals(b);

    public override string ToString() => What switch
    {
        Kind.Platform => "platform " + Index,
        Kind.Object => "objects " + string.Join(",", Objects),
        _ => "nothing",
    };
}
