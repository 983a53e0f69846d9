using Relay.Platform.Core;
using Relay.Platform.Tweening;

namespace QuorvelGames;

/// <summary>
/// The waiting runners of the race track's balloon stations, kept across rebuilds like the stations
/// themselves. A runner given back waits switched off under a switched-off holder; handed out again it is
/// made new in place (see <see cref="Scene.Recycle"/>), so a station seats a runner that comes to life
/// exactly as a fresh copy of its template would, without the copy.
/// </summary>
public sealed class WaitingRunners
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Transform _holder;
    private bool _tweensToEnd;

    public WaitingRunners(Transform holder) => _holder = holder;

    /// <summary>Off, every seat gets a new copy and a runner given back goes (what a recycled runner must be indistinguishable from).</summary>
    public bool Recycles { get; set; } = true;

    /// <summary>Runners copied so far; once a rebuild has grown the pool, rebuilds copy none.</summary>
    public int Made { get; private set; }

    /// <summary>Copies <paramref name="template"/> until at least <paramref name="count"/> of its runners are free.</summary>
    public void Warm(SceneObject template, int count)
    {
        // Each copy comes to life once now, at the scene's root, and is given back as a race's runner would
        // be: the copies its runner makes (captions, dropped items) and the arrays its parts fill are made at
        // load, not at a level's first build. Whatever that life draws from the game's random source is put
        // back, so the game's draws keep their order.
        var scene = _holder.Object.Scene;
        var random = scene.Random.State;
        var free = FreeOf(template);
        while (free.Count < count)
        {
            Made++;
            var runner = scene.Instantiate(template);
            runner.SetActive(true);
            Give(runner, template);
        }

        scene.Random.State = random;
        EndTweens();
    }

    /// <summary>A switched-off runner of <paramref name="template"/> under <paramref name="seat"/>, at child <paramref name="index"/>.</summary>
    public SceneObject Take(SceneObject template, Transform seat, int index)
    {
        var runner = TakeFree(template);
        if (runner == null)
        {
            Made++;
            runner = seat.Object.Scene.Instantiate(template, seat);
        }
        else
        {
            runner.Transform.SetParent(seat, keepWorld: false);
        }

        runner.Transform.SetSiblingIndex(index);
        return runner;
    }

    /// <summary>Takes a runner back from its level: switched off and out of the level, with what its race left stopped.</summary>
    public void Give(SceneObject runner, SceneObject template)
    {
        if (runner.IsDestroyed)
        {
            return;
        }

        if (!Recycles)
        {
            runner.Scene.Destroy(runner);
            return;
        }

        runner.SetActive(false);
        runner.Transform.SetParent(_holder, keepWorld: false);
        runner.GetComponent<PlayerController>()?.PutAway(_holder);
        FreeOf(template).Push(runner);
        _tweensToEnd = true;
    }

    /// <summary>
    /// Tweens go on under a switched-off object, so the ones a race started on the runners given back
    /// are ended: in one pass over the playing tweens for all of them (a level's jellies keep tweens of
    /// their own playing, so a pass per runner would cost the level's size for each).
    /// </summary>
    public void EndTweens()
    {
        if (_tweensToEnd)
        {
            _tweensToEnd = false;
            _holder.Object.Scene.Tweens.StopAllUnder(_holder);
        }
    }

    private Stack<SceneObject> FreeOf(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var free))
        {
            free = new Stack<SceneObject>();
            _free[template] = free;
        }

        return free;
    }

    /// <summary>
    /// A free runner made new. It is made new as it is handed out, not as it comes back, so whatever
    /// reached it while it waited is undone too.
    /// </summary>
    private SceneObject? TakeFree(SceneObject template)
    {
        if (!Recycles || !_free.TryGetValue(template, out var free))
        {
            return null;
        }

        while (free.Count > 0)
        {
            var runner = free.Pop();
            if (runner.IsDestroyed)
            {
                continue;
            }

            runner.SetActive(false);
            EndTweens();
            if (runner.Scene.Recycle(runner, template))
            {
                return runner;
            }

            runner.Scene.Destroy(runner);
        }

        return null;
    }
}
