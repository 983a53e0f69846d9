using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>
/// Draws a mesh at its transform with a list of shared materials (material i colours sub-mesh i).
/// Visible exactly while live: enabled and on an object active in the hierarchy.
/// </summary>
public abstract class Renderer : LiveComponent, ITransformWatcher
{
    private Material[] _sharedMaterials = Array.Empty<Material>();

    private protected Renderer()
    {
    }

    /// <summary>
    /// The shared materials. Assigning copies the array, so a material set shared by content (a palette's
    /// array) is never changed through one renderer; read it, or assign a new array to change the set.
    /// A set of the same size is copied into the renderer's own array, so dressing a pooled copy again
    /// allocates nothing.
    /// </summary>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            if (value == null || value.Length == 0)
            {
                _sharedMaterials = Array.Empty<Material>();
            }
            else if (value.Length == _sharedMaterials.Length)
            {
                Array.Copy(value, _sharedMaterials, value.Length);
            }
            else
            {
                _sharedMaterials = (Material[])value.Clone();
            }
        }
    }

    /// <summary>The first shared material; setting it replaces only the first entry.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value == null)
            {
                _sharedMaterials = Array.Empty<Material>();
            }
            else if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = new[] { value };
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>Same as <see cref="SharedMaterial"/>: materials are never copied per renderer here.</summary>
    public Material? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    /// <summary>True while the renderer is drawn.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The material for sub-mesh <paramref name="subMesh"/>: its own entry, else the first, else none.</summary>
    public Material? MaterialFor(int subMesh)
    {
        if ((uint)subMesh < (uint)_sharedMaterials.Length)
        {
            return _sharedMaterials[subMesh];
        }

        return _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
    }

    /// <summary>The drawer's own data for this renderer (GPU buffers of a deformed mesh).</summary>
    [NotCopied]
    internal object? BackendData;

    /// <summary>The geometry drawn this frame (a skinned renderer's is deformed).</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>Its place among the drawer's cells of renderers that keep still.</summary>
    [NotCopied]
    internal CellSlot CellSlot;

    [NotCopied]
    private ITransformWatcher? _nextWatcher;

    [NotCopied]
    private bool _watching;

    protected internal override void OnEnable()
    {
        var world = Scene.Rendering;
        world.RendererList.Add(this);
        world.Cells.Joined(this);
    }

    protected internal override void OnDisable()
    {
        var world = Scene.Rendering;
        world.RendererList.Remove(this);
        world.Cells.Left(this);
    }

    /// <summary>Its mesh changed: what the cells hold of its placement is stale.</summary>
    private protected void MeshChanged()
    {
        if (CellSlot.IsHeld)
        {
            Scene.Rendering.Cells.Moved(this);
        }
    }

    ITransformWatcher? ITransformWatcher.NextWatcher
    {
        get => _nextWatcher;
        set => _nextWatcher = value;
    }

    void ITransformWatcher.TransformMoved()
    {
        if (CellSlot.IsHeld)
        {
            Scene.Rendering.Cells.Moved(this);
        }
    }

    internal void WatchPlacement()
    {
        if (_watching)
        {
            return;
        }

        var t = Transform;
        _nextWatcher = t.FirstWatcher;
        t.FirstWatcher = this;
        _watching = true;
    }

    internal void StopWatchingPlacement()
    {
        if (!_watching)
        {
            return;
        }

        var t = Transform;
        ITransformWatcher self = this;
        if (t.FirstWatcher == self)
        {
            t.FirstWatcher = _nextWatcher;
        }
        else
        {
            for (var at = t.FirstWatcher; at != null; at = at.NextWatcher)
            {
                if (at.NextWatcher == self)
                {
                    at.NextWatcher = _nextWatcher;
                    break;
                }
            }
        }

        _nextWatcher = null;
        _watching = false;
    }
}
