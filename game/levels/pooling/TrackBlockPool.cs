using System.Numerics;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Copies of one building block of the track. A free copy waits under a switched-off holder with the
/// template's own switch, so moving it into a live lane brings it to life there, as a new copy would
/// come to life; given back, it is put back as the template has it (see <see cref="BlockRestore"/>).
/// </summary>
public sealed class TrackBlockPool
{
    private const int SeatRoom = 8;
    private readonly Stack<SceneObject> _free = new();
    private readonly Transform _holder;
    private readonly WaitingRunners? _runners;

    public TrackBlockPool(SceneObject template, Transform holder, WaitingRunners? runners = null)
    {
        Template = template;
        _holder = holder;
        _runners = runners;
    }

    public SceneObject Template { get; }

    /// <summary>Copies made so far; a warmed pool makes none while levels are rebuilt.</summary>
    public int Made { get; private set; }

    public int FreeCount => _free.Count;

    /// <summary>
    /// What a build does to a lent copy that makes it allocate (a new mesh for a part): done to each copy made
    /// ahead, then undone as a given-back copy is, so the copy's first build allocates nothing.
    /// </summary>
    public Action<SceneObject>? Rehearse { get; set; }

    /// <summary>Makes copies until at least <paramref name="count"/> are free.</summary>
    public void Warm(int count)
    {
        while (_free.Count < count)
        {
            var copy = MakeCopy();
            if (Rehearse != null)
            {
                Rehearse(copy);
                BlockRestore.Restore(copy, Template);
            }

            _free.Push(copy);
        }
    }

    /// <summary>A copy under <paramref name="parent"/> (alive if the parent is), then placed, as a new copy is placed.</summary>
    public SceneObject Lend(Transform parent, Vector3 localPosition, Vector3 localScale)
    {
        var copy = TakeFree() ?? MakeCopy();
        var t = copy.Transform;
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = localPosition;
        t.LocalScale = localScale;
        return copy;
    }

    /// <summary>
    /// Takes a lent copy back: what it gained during the level (a seated runner, dropped items) stays
    /// with the level, the copy goes back under the holder and is put back as the template has it. A
    /// copy that is destroyed, or whose parts no longer match the template, is not used again.
    /// </summary>
    public void Return(SceneObject copy)
    {
        if (copy.IsDestroyed)
        {
            return;
        }

        var keeper = copy.Transform.Parent;
        if (keeper != null)
        {
            copy.GetComponent<StationRunners>()?.Unseat(keeper);
            var t = copy.Transform;
            for (var i = t.ChildCount - 1; i >= Template.Transform.ChildCount; i--)
            {
                t.GetChild(i).SetParent(keeper);
            }
        }

        copy.Transform.SetParent(_holder, keepWorld: false);
        if (BlockRestore.Restore(copy, Template))
        {
            _free.Push(copy);
        }
        else
        {
            copy.Scene.Destroy(copy);
        }
    }

    /// <summary>A free copy; one destroyed while it was lent (the editor's resizing destroys tiles) is dropped.</summary>
    private SceneObject? TakeFree()
    {
        while (_free.Count > 0)
        {
            var copy = _free.Pop();
            if (!copy.IsDestroyed)
            {
                return copy;
            }
        }

        return null;
    }

    private SceneObject MakeCopy()
    {
        Made++;
        var copy = _holder.Object.Scene.Instantiate(Template, _holder);
        var station = copy.GetComponent<StationRunners>();
        if (station != null)
        {
            station.runners = _runners;

            // Its waiting runner is seated among its parts, with the few items the runner keeps ready to drop.
            copy.Transform.ReserveChildren(copy.Transform.ChildCount + SeatRoom);
        }

        return copy;
    }
}
