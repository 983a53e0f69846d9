/*
 * Records a catalogue's replaceable references on construction and writes them back in Restore, so
 * it must be created before a play test's game fills the catalogue. It holds references, not
 * copies: changes made inside a mesh, a material or a material array outlast Restore. Geometry
 * constants and name fragments are not recorded.
 */
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// The building blocks, templates, materials and pools a catalogue holds. A play test's game fills the same
/// catalogue with blocks of its own; putting the editor's back keeps the editor's view building from blocks
/// that outlive the test.
/// </summary>
internal sealed class CatalogueSnapshot
{
    private readonly LevelDataManager _catalogue;
    private readonly SceneObject? _ground;
    private readonly SceneObject? _start;
    private readonly SceneObject? _ramp;
    private readonly SceneObject? _finish;
    private readonly Mesh? _balloon;
    private readonly Material[] _materials1;
    private readonly Material[] _materials2;
    private readonly Material? _easy;
    private readonly Material? _medium;
    private readonly Material? _hard;
    private readonly Entry[] _entries;
    /// <summary>
    /// Parallel to _entries: slot i holds what entry i had at construction.
    /// </summary>
    private readonly SceneObject?[] _templates;
    private readonly QuorvelGames.BasicPool?[] _pools;

    public CatalogueSnapshot(LevelDataManager catalogue)
    {
        _catalogue = catalogue;
        _ground = catalogue.groundTemplate;
        _start = catalogue.startTemplate;
        _ramp = catalogue.rampTemplate;
        _finish = catalogue.finishLineTemplate;
        _balloon = catalogue.balloonSolverMesh;
        _materials1 = catalogue.materials1;
        _materials2 = catalogue.materials2;
        _easy = catalogue.baloonEasyMaterial;
        _medium = catalogue.baloonMediumMaterial;
        _hard = catalogue.baloonHardMaterial;
        // The Entry objects stay shared with the catalogue, so keeping the array alone would not
        // bring back a template or pool overwritten inside an entry; the loop saves both.
        _entries = catalogue.objectEntries;
        _templates = new SceneObject?[_entries.Length];
        _pools = new QuorvelGames.BasicPool?[_entries.Length];
        for (var i = 0; i < _entries.Length; i++)
        {
            _templates[i] = _entries[i].template;
            _pools[i] = _entries[i].basicPool;
        }
    }

    public LevelDataManager Catalogue => _catalogue;

    public void Restore()
    {
        var c = _catalogue;
        c.groundTemplate = _ground;
        c.startTemplate = _start;
        c.rampTemplate = _ramp;
        c.finishLineTemplate = _finish;
        c.balloonSolverMesh = _balloon;
        c.materials1 = _materials1;
        c.materials2 = _materials2;
        c.baloonEasyMaterial = _easy;
        c.baloonMediumMaterial = _medium;
        c.baloonHardMaterial = _hard;
        c.objectEntries = _entries;
        // Walks the saved array, whose length fits the saved templates and pools whatever array
        // the catalogue held meanwhile.
        for (var i = 0; i < _entries.Length; i++)
        {
            _entries[i].template = _templates[i];
            _entries[i].basicPool = _pools[i];
        }

        // Comes last, so the catalogue has its own blocks again before it becomes the loaded one;
        // Load also unloads any other loaded catalogue.
        if (!ReferenceEquals(LevelDataManager.Instance, c))
        {
            c.Load();
        }
    }
}
