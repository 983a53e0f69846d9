using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// The edited record as the game would build it: platforms laid out with the editor's platform operations and
/// copies of the catalogue's objects. <see cref="Sync"/> brings it in line with the record, changing what it
/// can in place (a length through UpdateSize, a start through UpdatePosition) and rebuilding only from the
/// first platform or object whose kind changed.
/// </summary>
public sealed class TrackView
{
    private readonly Scene _scene;
    private readonly EditorLook _look;
    private readonly List<LevelEditorPlatform> _platforms = new();
    private readonly List<LevelCreatorPlatformData> _built = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<int> _objectTemplates = new();

    public TrackView(Scene scene, Transform parent, EditorLook look)
    {
        _scene = scene;
        _look = look;
        Root = scene.Create("Editor Track", parent).Transform;
    }

    /// <summary>Stands where the game's level root stands; platforms and objects are its children.</summary>
    public Transform Root { get; }

    public int PlatformCount => _platforms.Count;

    public int ObjectCount => _objects.Count;

    public LevelEditorPlatform GetPlatform(int index) => _platforms[index];

    public SceneObject GetObject(int index) => _objects[index];

    /// <summary>Brings the view in line with <paramref name="document"/>. False when no usable catalogue is loaded.</summary>
    public bool Sync(EditorDocument document)
    {
        var catalogue = LevelDataManager.Instance;
        if (!CanBuildWith(catalogue))
        {
            Clear();
            return false;
        }

        Root.LocalPosition = new Vector3(0f, document.Geometry.PlatformY, 0f);
        SyncPlatforms(document);
        SyncObjects(document, catalogue!);
        return true;
    }

    /// <summary>Removes everything built (a new catalogue, or no catalogue).</summary>
    public void Clear()
    {
        RemovePlatformsFrom(0);
        RemoveObjectsFrom(0);
    }

    /// <summary>Marks the selected platform (the platform's own flag) and none of the others.</summary>
    public void MarkSelection(EditorSelection selection)
    {
        for (var i = 0; i < _platforms.Count; i++)
        {
            _platforms[i].isSelected = selection.IsPlatform && selection.Index == i;
        }
    }

    /// <summary>Whether a catalogue has every building block a platform needs.</summary>
    public static bool CanBuildWith(LevelDataManager? catalogue) =>
        catalogue != null && catalogue.groundTemplate != null && catalogue.rampTemplate != null
        && catalogue.startTemplate != null && catalogue.finishLineTemplate != null;

    private void SyncPlatforms(EditorDocument document)
    {
        var count = document.PlatformCount;
        for (var i = 0; i < count; i++)
        {
            var record = document.GetPlatform(i);
            if (i < _platforms.Count && _built[i].platformType != record.platformType)
            {
                RemovePlatformsFrom(i);
            }

            if (i == _platforms.Count)
            {
                Create(record, i);
                continue;
            }

            var platform = _platforms[i];
            var built = _built[i];
            platform.id = i;
            if (built.groundCount != record.groundCount)
            {
                platform.UpdateSize(record.groundCount * TrackGeometry.TileLength);
            }

            if (!built.zPosition.Equals(record.zPosition))
            {
                platform.UpdatePosition(record.zPosition);
            }

            if (built.baloonHardness != record.baloonHardness)
            {
                platform.SetBallonHardness(record.baloonHardness);
            }

            _built[i] = LevelRecords.Copy(record);
        }

        RemovePlatformsFrom(count);
    }

    private void Create(LevelCreatorPlatformData record, int index)
    {
        var obj = _scene.Create("Platform", Root);

        // The editor's form of Populate lays out on a trigger volume the platform already has.
        obj.AddComponent<BoxCollider>();
        var platform = obj.AddComponent<LevelEditorPlatform>();
        var length = record.groundCount * TrackGeometry.TileLength;
        platform.Populate(record.platformType, length, record.zPosition, index);
        platform.UpdateSize(length);
        platform.SetBallonHardness(record.baloonHardness);
        platform.UpdatePosition(record.zPosition);
        _platforms.Add(platform);
        _built.Add(LevelRecords.Copy(record));
    }

    private void SyncObjects(EditorDocument document, LevelDataManager catalogue)
    {
        var count = document.ObjectCount;
        var y = document.Geometry.PlatformY;
        for (var i = 0; i < count; i++)
        {
            var record = document.GetObject(i);
            if (i < _objects.Count && _objectTemplates[i] != record.templateId)
            {
                RemoveObjectsFrom(i);
            }

            if (i == _objects.Count)
            {
                _objects.Add(CreateObject(catalogue, record.templateId));
                _objectTemplates.Add(record.templateId);
            }

            _objects[i].Transform.Position = new Vector3(record.xPosition, y, record.zPosition);
        }

        RemoveObjectsFrom(count);
    }

    private SceneObject CreateObject(LevelDataManager catalogue, int templateId)
    {
        var entries = catalogue.objectEntries;
        var template = templateId >= 0 && templateId < entries.Length ? entries[templateId].template : null;
        if (template == null)
        {
            // A record naming no catalogue entry still shows where it stands; the save checks refuse it.
            var marker = _scene.Create("Missing Object " + templateId, Root);
            var box = _scene.Create("Box", marker.Transform).AddComponent<MeshRenderer>();
            box.Mesh = MeshLibrary.Cube;
            box.SharedMaterial = _look.Missing;
            box.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            box.Transform.LocalScale = new Vector3(1.5f, 3f, 1.5f);
            return marker;
        }

        var copy = _scene.Instantiate(template, Root);
        copy.SetActive(true);
        return copy;
    }

    private void RemovePlatformsFrom(int index)
    {
        for (var i = _platforms.Count - 1; i >= index; i--)
        {
            _scene.Destroy(_platforms[i].Object);
            _platforms.RemoveAt(i);
            _built.RemoveAt(i);
        }
    }

    private void RemoveObjectsFrom(int index)
    {
        for (var i = _objects.Count - 1; i >= index; i--)
        {
            _scene.Destroy(_objects[i]);
            _objects.RemoveAt(i);
            _objectTemplates.RemoveAt(i);
        }
    }
}
