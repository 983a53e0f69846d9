namespace LevelEditor;

/// <summary>Copies and compares level records field by field.</summary>
public static class LevelRecords
{
    /// <summary>A deep copy: new platform and object entries; the palette and template references are shared.</summary>
    public static Level Copy(Level source)
    {
        var copy = new Level();
        CopyInto(source, copy);
        copy.AssetName = source.AssetName;
        return copy;
    }

    /// <summary>Makes <paramref name="target"/> hold what <paramref name="source"/> holds (the target keeps its identity).</summary>
    public static void CopyInto(Level source, Level target)
    {
        target.LevelID = source.LevelID;
        target.ColorPalette = source.ColorPalette;
        target.levelTemplate = source.levelTemplate;
        target.LevelHardness = source.LevelHardness;
        target.platformDatas = new List<LevelCreatorPlatformData>(source.platformDatas.Count);
        foreach (var p in source.platformDatas)
        {
            target.platformDatas.Add(Copy(p));
        }

        target.objectDatas = new List<LevelCreatorObjectData>(source.objectDatas.Count);
        foreach (var o in source.objectDatas)
        {
            target.objectDatas.Add(Copy(o));
        }
    }

    public static LevelCreatorPlatformData Copy(LevelCreatorPlatformData p) => new()
    {
        platformType = p.platformType,
        zPosition = p.zPosition,
        groundCount = p.groundCount,
        baloonHardness = p.baloonHardness,
    };

    public static LevelCreatorObjectData Copy(LevelCreatorObjectData o) => new()
    {
        templateId = o.templateId,
        xPosition = o.xPosition,
        zPosition = o.zPosition,
    };

    /// <summary>True when both records list the same ID, hardness, platforms and objects (palettes are not compared).</summary>
    public static bool SameContent(Level a, Level b)
    {
        if (a.LevelID != b.LevelID || a.LevelHardness != b.LevelHardness
            || a.platformDatas.Count != b.platformDatas.Count || a.objectDatas.Count != b.objectDatas.Count)
        {
            return false;
        }

        for (var i = 0; i < a.platformDatas.Count; i++)
        {
            var p = a.platformDatas[i];
            var q = b.platformDatas[i];
            if (p.platformType != q.platformType || !p.zPosition.Equals(q.zPosition)
                || p.groundCount != q.groundCount || p.baloonHardness != q.baloonHardness)
            {
                return false;
            }
        }

        for (var i = 0; i < a.objectDatas.Count; i++)
        {
            var o = a.objectDatas[i];
            var r = b.objectDatas[i];
            if (o.templateId != r.templateId || !o.xPosition.Equals(r.xPosition) || !o.zPosition.Equals(r.zPosition))
            {
                return false;
            }
        }

        return true;
    }
}
