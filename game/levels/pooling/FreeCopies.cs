using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Finds a pool's first switched-off copy without walking the copies before it each time: every copy below
/// <see cref="_from"/> is known to be in use, and a copy switched off anywhere lowers it. Taking every copy
/// of a pool is linear in their number.
/// </summary>
internal sealed class FreeCopies : ISwitchWatcher
{
    private readonly List<SceneObject> _copies;
    private readonly Dictionary<SceneObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _from;

    public FreeCopies(List<SceneObject> copies) => _copies = copies;

    /// <summary>Takes the copy just added to the list in the watch.</summary>
    public void Added(SceneObject copy)
    {
        _index[copy] = _copies.Count - 1;
        copy.SwitchWatcher = this;
        _from = Math.Min(_from, _copies.Count - 1);
    }

    /// <summary>Index of the first copy whose own switch is off, or -1.</summary>
    public int First()
    {
        for (var i = _from; i < _copies.Count; i++)
        {
            if (!_copies[i].ActiveSelf)
            {
                _from = i;
                return i;
            }
        }

        _from = _copies.Count;
        return -1;
    }

    public void SwitchedOff(SceneObject obj)
    {
        if (_index.TryGetValue(obj, out var i) && i < _from)
        {
            _from = i;
        }
    }
}
