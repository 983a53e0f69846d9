namespace LevelEditor;

/// <summary>
/// The record being edited and the edits that keep its track in one piece: platforms sit end to end, so
/// adding, removing or resizing one moves every later platform, and the objects beyond it, by the change.
/// </summary>
public sealed class EditorDocument
{
    private Level _saved;

    public EditorDocument(Level record, TrackGeometry geometry)
    {
        Record = LevelRecords.Copy(record);
        Geometry = geometry;
        _saved = LevelRecords.Copy(record);
    }

    /// <summary>The working record; its identity stays the same through edits, undo and loading.</summary>
    public Level Record { get; }

    public TrackGeometry Geometry { get; }

    /// <summary>Bumped by every change, so views know when to catch up.</summary>
    public int Version { get; private set; }

    /// <summary>True while the record differs from what was last loaded or saved.</summary>
    public bool IsDirty { get; private set; }

    public int PlatformCount => Record.platformDatas.Count;

    public int ObjectCount => Record.objectDatas.Count;

    public LevelCreatorPlatformData GetPlatform(int index) => Record.platformDatas[index];

    public LevelCreatorObjectData GetObject(int index) => Record.objectDatas[index];

    /// <summary>Where the platform at <paramref name="index"/> reaches along z: ground, ramp section and gap.</summary>
    public float EndOf(int index)
    {
        var p = Record.platformDatas[index];
        return p.zPosition + Geometry.Span(p.groundCount);
    }

    /// <summary>Where a platform inserted at <paramref name="index"/> starts: at the end of the one before it.</summary>
    public float StartForInsert(int index)
    {
        if (index > 0)
        {
            return EndOf(index - 1);
        }

        return PlatformCount > 0 ? Record.platformDatas[0].zPosition : 0f;
    }

    /// <summary>
    /// Where a new platform of a kind goes: a start platform first, an end platform last, a middle one after
    /// the selected platform (before it when that is the end platform) or else before a closing end platform.
    /// </summary>
    public int InsertIndexFor(PlatformType type, int selectedPlatform)
    {
        var count = PlatformCount;
        switch (type)
        {
            case PlatformType.START_PLATFORM:
                return 0;
            case PlatformType.END_PLATFORM:
                return count;
        }

        if (selectedPlatform >= 0 && selectedPlatform < count)
        {
            return GetPlatform(selectedPlatform).platformType == PlatformType.END_PLATFORM ? selectedPlatform : selectedPlatform + 1;
        }

        return count > 0 && GetPlatform(count - 1).platformType == PlatformType.END_PLATFORM ? count - 1 : count;
    }

    /// <summary>Inserts a platform at the end of the one before it and moves what lies beyond to make room.</summary>
    public void InsertPlatform(int index, PlatformType type, int groundCount, BaloonHardness grade)
    {
        index = Math.Clamp(index, 0, PlatformCount);
        groundCount = Math.Max(0, groundCount);
        var start = StartForInsert(index);
        var span = Geometry.Span(groundCount);
        ShiftFrom(start, index, span);
        Record.platformDatas.Insert(index, new LevelCreatorPlatformData
        {
            platformType = type,
            zPosition = start,
            groundCount = groundCount,
            baloonHardness = grade,
        });
        Changed();
    }

    /// <summary>
    /// Inserts a platform as <see cref="InsertPlatform"/> does, with objects whose z is taken from the new
    /// platform's start (a pasted platform and what stood on it).
    /// </summary>
    public void InsertPlatformWith(int index, PlatformType type, int groundCount, BaloonHardness grade, IReadOnlyList<LevelCreatorObjectData> onIt)
    {
        index = Math.Clamp(index, 0, PlatformCount);
        InsertPlatform(index, type, groundCount, grade);
        var start = GetPlatform(index).zPosition;
        var placed = new List<LevelCreatorObjectData>(onIt.Count);
        foreach (var o in onIt)
        {
            placed.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = o.xPosition, zPosition = start + o.zPosition });
        }

        AddObjects(placed);
    }

    /// <summary>The objects standing on a platform's stretch, with z measured from its start.</summary>
    public List<LevelCreatorObjectData> ObjectsOn(int index)
    {
        var on = new List<LevelCreatorObjectData>();
        var start = GetPlatform(index).zPosition;
        var end = EndOf(index);
        foreach (var o in Record.objectDatas)
        {
            if (o.zPosition >= start && o.zPosition < end)
            {
                on.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = o.xPosition, zPosition = Hundredths(o.zPosition - start) });
            }
        }

        return on;
    }

    /// <summary>Removes a platform with the objects standing on it and closes the gap. Returns the objects removed.</summary>
    public int RemovePlatform(int index)
    {
        if (index < 0 || index >= PlatformCount)
        {
            return 0;
        }

        var p = GetPlatform(index);
        var start = p.zPosition;
        var end = EndOf(index);
        var removed = Record.objectDatas.RemoveAll(o => o.zPosition >= start && o.zPosition < end);
        Record.platformDatas.RemoveAt(index);
        ShiftFrom(end, index, -(end - start));
        Changed();
        return removed;
    }

    /// <summary>
    /// Gives a platform a new length and grade; the platforms after it and the objects beyond its ground move
    /// by the change in length. Returns false when nothing changed.
    /// </summary>
    public bool ChangePlatform(int index, int groundCount, BaloonHardness grade)
    {
        if (index < 0 || index >= PlatformCount)
        {
            return false;
        }

        groundCount = Math.Max(0, groundCount);
        var p = GetPlatform(index);
        if (p.groundCount == groundCount && p.baloonHardness == grade)
        {
            return false;
        }

        var delta = (groundCount - p.groundCount) * TrackGeometry.TileLength;
        if (delta != 0f)
        {
            ShiftFrom(p.zPosition + (p.groundCount * TrackGeometry.TileLength), index + 1, delta);
        }

        p.groundCount = groundCount;
        p.baloonHardness = grade;
        Changed();
        return true;
    }

    /// <summary>Appends an object record and returns its index.</summary>
    public int AddObject(int templateId, float x, float z)
    {
        Record.objectDatas.Add(new LevelCreatorObjectData { templateId = templateId, xPosition = x, zPosition = z });
        Changed();
        return ObjectCount - 1;
    }

    public bool RemoveObject(int index)
    {
        if (index < 0 || index >= ObjectCount)
        {
            return false;
        }

        Record.objectDatas.RemoveAt(index);
        Changed();
        return true;
    }

    /// <summary>Appends object records (a paste or a duplicate) and returns the index of the first.</summary>
    public int AddObjects(IReadOnlyList<LevelCreatorObjectData> objects)
    {
        var first = ObjectCount;
        foreach (var o in objects)
        {
            Record.objectDatas.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = Hundredths(o.xPosition), zPosition = Hundredths(o.zPosition) });
        }

        if (objects.Count > 0)
        {
            Changed();
        }

        return first;
    }

    /// <summary>Removes the objects at the given indices (any order). Returns how many went.</summary>
    public int RemoveObjects(IReadOnlyList<int> indices)
    {
        var doomed = new HashSet<int>();
        foreach (var i in indices)
        {
            if (i >= 0 && i < ObjectCount)
            {
                doomed.Add(i);
            }
        }

        if (doomed.Count == 0)
        {
            return 0;
        }

        var kept = new List<LevelCreatorObjectData>(ObjectCount - doomed.Count);
        for (var i = 0; i < ObjectCount; i++)
        {
            if (!doomed.Contains(i))
            {
                kept.Add(Record.objectDatas[i]);
            }
        }

        Record.objectDatas = kept;
        Changed();
        return doomed.Count;
    }

    /// <summary>Moves the objects at the given indices by the same offset. False when nothing moved.</summary>
    public bool MoveObjects(IReadOnlyList<int> indices, float dx, float dz)
    {
        var moved = false;
        foreach (var i in indices)
        {
            if (i < 0 || i >= ObjectCount)
            {
                continue;
            }

            var o = Record.objectDatas[i];
            var x = Hundredths(o.xPosition + dx);
            var z = Hundredths(o.zPosition + dz);
            moved |= !x.Equals(o.xPosition) || !z.Equals(o.zPosition);
            o.xPosition = x;
            o.zPosition = z;
        }

        if (moved)
        {
            Changed();
        }

        return moved;
    }

    /// <summary>The platform whose stretch (ground, ramp and gap) holds <paramref name="z"/>; -1 for none.</summary>
    public int PlatformAt(float z)
    {
        for (var i = 0; i < PlatformCount; i++)
        {
            if (z >= GetPlatform(i).zPosition && z < EndOf(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Takes the platform at <paramref name="from"/> out and puts it in at <paramref name="to"/>, carrying the
    /// objects standing on it; the platforms are laid end to end again from where the first one started.
    /// False when nothing moved.
    /// </summary>
    public bool MovePlatform(int from, int to)
    {
        if (from < 0 || from >= PlatformCount || to < 0 || to >= PlatformCount || from == to)
        {
            return false;
        }

        // Each object keeps its place on its own platform; objects off the track stay where they are.
        var owners = new LevelCreatorPlatformData?[ObjectCount];
        var offsets = new float[ObjectCount];
        for (var i = 0; i < ObjectCount; i++)
        {
            var owner = PlatformAt(Record.objectDatas[i].zPosition);
            if (owner >= 0)
            {
                owners[i] = GetPlatform(owner);
                offsets[i] = Record.objectDatas[i].zPosition - owners[i]!.zPosition;
            }
        }

        var start = GetPlatform(0).zPosition;
        var moved = Record.platformDatas[from];
        Record.platformDatas.RemoveAt(from);
        Record.platformDatas.Insert(to, moved);
        for (var i = 0; i < PlatformCount; i++)
        {
            GetPlatform(i).zPosition = Hundredths(start);
            start += Geometry.Span(GetPlatform(i).groundCount);
        }

        for (var i = 0; i < ObjectCount; i++)
        {
            if (owners[i] != null)
            {
                Record.objectDatas[i].zPosition = Hundredths(owners[i]!.zPosition + offsets[i]);
            }
        }

        Changed();
        return true;
    }

    /// <summary>A copy of the record as it stands (for undo).</summary>
    public Level Capture() => LevelRecords.Copy(Record);

    /// <summary>Puts a captured state back.</summary>
    public void Restore(Level state)
    {
        LevelRecords.CopyInto(state, Record);
        Changed();
    }

    /// <summary>Starts over on another record (a load); it counts as saved.</summary>
    public void Replace(Level record)
    {
        LevelRecords.CopyInto(record, Record);
        Record.AssetName = record.AssetName;
        _saved = LevelRecords.Copy(record);
        Changed();
    }

    /// <summary>The record as it is now is what the file holds.</summary>
    public void MarkSaved()
    {
        _saved = Capture();
        IsDirty = false;
    }

    private void Changed()
    {
        Version++;
        IsDirty = !LevelRecords.SameContent(Record, _saved);
    }

    // Moves platforms from index `firstPlatform` on, and every object at or beyond `fromZ`, by `delta` along z.
    private void ShiftFrom(float fromZ, int firstPlatform, float delta)
    {
        for (var i = firstPlatform; i < PlatformCount; i++)
        {
            var p = Record.platformDatas[i];
            p.zPosition = Hundredths(p.zPosition + delta);
        }

        foreach (var o in Record.objectDatas)
        {
            if (o.zPosition >= fromZ)
            {
                o.zPosition = Hundredths(o.zPosition + delta);
            }
        }
    }

    // Level files hold positions to hundredths; a moved 9.2 stays 49.2 rather than 49.199997.
    private static float Hundredths(float v) => MathF.Round(v * 100f) / 100f;
}
