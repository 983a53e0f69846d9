using System.Diagnostics;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Time;

namespace Relay.Platform.Physics;

/// <summary>
/// The scene's physics: bodies, colliders, contacts and casts. Colliders and bodies take part while
/// they are live. Each fixed step the scene calls <see cref="Step"/> (after the physics-step hooks)
/// and then <see cref="Report"/>, which sends the trigger and collision reports that step caused.
/// Every step first brings all colliders in line with their transforms. Casts always see bodies where
/// they are now, and static colliders as of the last check, which runs at most once a frame (and
/// after colliders were added); code that moves static colliders and casts again within the same
/// frame calls <see cref="RefreshColliders"/> in between.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly Scene _scene;
    // Registered colliders are only counted: a list of them had to move its last member into each leaver's
    // place, one more collider read for every collider a cleared level takes out.
    private int _colliderCount;
    private readonly List<Collider> _unplaced = new();

    // Colliders whose transform or values changed since the last check; the others cannot have moved. Sized for
    // a rebuild, which places every collider of the level, so a longer level than before does not grow it.
    private readonly List<Collider> _moved = new(4096);
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _subtree = new();
    private readonly ColliderGrid _grid = new();
    private readonly ContactPairs _pairs = new();
    private readonly BodyMotion _motion;
    private readonly ShapeQueries _queries;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId;
    private int _syncedFrame = -1;
    private bool _stale;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _motion = new BodyMotion(_grid, _pairs);
        _queries = new ShapeQueries(_grid, this);
    }

    int IFrameSystem.Order => -50;

    bool IFrameSystem.RunsAt(FramePoint point) => point == FramePoint.PhysicsStep;

    void IFrameSystem.Run(FramePoint point)
    {
        if (point == FramePoint.PhysicsStep)
        {
            Step(Clock.FixedStep);
            Report();
        }
    }

    /// <summary>Makes room ahead for a scene of <paramref name="capacity"/>'s size; it never shrinks what is made.</summary>
    public void Reserve(PhysicsCapacity capacity)
    {
        _grid.Reserve(capacity.Cells);
        _pairs.Reserve(capacity.ContactPairs);
        _unplaced.EnsureCapacity(capacity.Colliders);
        _bodies.EnsureCapacity(capacity.Bodies);
    }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            {
                _gravity = value;
            }
            else
            {
                _scene.Log.Error($"Physics: gravity {value} ignored, not a finite vector.");
            }
        }
    }

    /// <summary>Whether casts hit trigger volumes (they do unless switched off).</summary>
    public bool CastsHitTriggers { get; set; } = true;

    public int ColliderCount => _colliderCount;

    public int BodyCount => _bodies.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int ContactCount => _pairs.PairCount;

    /// <summary>Wall-clock time of the last <see cref="Step"/> and <see cref="Report"/>, for profiling (while the scene <see cref="Scene.MeasuresTimings"/>).</summary>
    public double LastStepMicroseconds { get; private set; }

    internal List<SoftBodyCollider> SoftColliders { get; } = new();

    /// <summary>Nearest hit along a ray, up to <paramref name="maxDistance"/>; a negative mask means the default layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        _queries.Cast(origin, direction, 0f, maxDistance, layerMask, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        _queries.Cast(origin, direction, 0f, maxDistance, layerMask, out hit);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        _queries.Cast(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, out hit);

    /// <summary>
    /// Nearest hit of a sphere of <paramref name="radius"/> swept from <paramref name="origin"/>; colliders
    /// the sphere already overlaps where it starts are not hit. The distance is the centre's travel.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        _queries.Cast(origin, direction, radius, maxDistance, layerMask, out hit);

    /// <summary>Brings every collider in line with its transform now (casts otherwise check static ones once a frame).</summary>
    public void RefreshColliders() => SyncColliders();

    internal void Register(Collider c)
    {
        if (c.Id != 0)
        {
            return;
        }

        _stale = true;
        c.Id = ++_nextId;
        c.World = this;
        _colliderCount++;
        c.ShapeDirty = true;
        c.RefreshShape();
        var placement = c.Placement;
        if (placement != null)
        {
            ITransformWatcher watcher = c;
            watcher.NextWatcher = placement.FirstWatcher;
            placement.FirstWatcher = c;
        }

        // The body first: the grid keeps room for bodies in the cells of static colliders.
        c.Body = FindBody(c);
        c.Body?.Attach(c);

        // Into the grid at the next sync, where it has been placed by then: a copy switched on and then
        // moved (pooled objects) would otherwise pass through the crowded cells where the copies wait.
        _unplaced.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Id == 0)
        {
            return;
        }

        _pairs.Forget(c);
        _grid.Remove(c);
        _colliderCount--;
        c.Body?.Detach(c);
        c.Body = null;
        Unplace(c);
        c.Id = 0;
    }

    /// <summary>Takes a leaving collider out of its transform's chain.</summary>
    private static void Unplace(Collider c)
    {
        var placement = c.Placement;
        if (placement == null)
        {
            return;
        }

        ITransformWatcher leaving = c;
        if (placement.FirstWatcher == leaving)
        {
            placement.FirstWatcher = leaving.NextWatcher;
        }
        else
        {
            for (var at = placement.FirstWatcher; at != null; at = at.NextWatcher)
            {
                if (at.NextWatcher == leaving)
                {
                    at.NextWatcher = leaving.NextWatcher;
                    break;
                }
            }
        }

        leaving.NextWatcher = null;
    }

    /// <summary>A collider whose kind changed starts over: new pairs, reported afresh.</summary>
    internal void Reregister(Collider c)
    {
        if (c.Id == 0)
        {
            return;
        }

        Unregister(c);
        Register(c);
    }

    /// <summary>A collider's values changed: the next cast checks every collider again.</summary>
    internal void MarkStale() => _stale = true;

    internal void ColliderMoved(Collider c) => _grid.Update(c);

    internal void QueueMoved(Collider c) => _moved.Add(c);

    internal void Register(Rigidbody body)
    {
        if (body.Registered)
        {
            return;
        }

        body.Registered = true;
        _bodies.Add(body);
        Reattach(body.Object);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.Registered)
        {
            return;
        }

        body.Registered = false;
        _bodies.Remove(body);
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            body.Colliders[i].Body = null;
        }

        body.Colliders.Clear();
        _grid.Invalidate();
        Reattach(body.Object);
    }

    internal void Register(SoftBodyCollider c)
    {
        if (!SoftColliders.Contains(c))
        {
            SoftColliders.Add(c);
        }
    }

    internal void Unregister(SoftBodyCollider c) => SoftColliders.Remove(c);

    /// <summary>
    /// Brings every registered collider's world shape in line with its transform. Only those whose transform
    /// or values changed since the last check are looked at: a level's static colliders cost nothing here.
    /// </summary>
    internal void SyncColliders()
    {
        _syncedFrame = _scene.Clock.FrameCount;
        _stale = false;
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MoveQueued = false;
            if (c.Id != 0 && c.RefreshShape())
            {
                _grid.Update(c);
            }
        }

        _moved.Clear();

        // Registered in order, so they go into their cells in that order (a moved one is already in).
        for (var i = 0; i < _unplaced.Count; i++)
        {
            var c = _unplaced[i];
            if (c.Id != 0 && c.GridState == GridState.None)
            {
                _grid.Insert(c);
            }
        }

        _unplaced.Clear();
    }

    /// <summary>Before a cast: bodies always, everything once a frame or after colliders were added or changed.</summary>
    internal void SyncForQuery()
    {
        if (_stale || _syncedFrame != _scene.Clock.FrameCount)
        {
            SyncColliders();
            return;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                if (colliders[j].RefreshShape())
                {
                    _grid.Update(colliders[j]);
                }
            }
        }
    }

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        var started = _scene.MeasuresTimings ? Stopwatch.GetTimestamp() : 0;
        _pairs.BeginStep();
        SyncColliders();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic)
            {
                _motion.StepKinematic(body);
            }
            else
            {
                _motion.StepDynamic(body, _gravity, dt);
            }
        }

        _pairs.EndStep();
        if (_scene.MeasuresTimings)
        {
            LastStepMicroseconds = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        }
    }

    internal void Report()
    {
        if (!_scene.MeasuresTimings)
        {
            _pairs.Dispatch(_scene);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        _pairs.Dispatch(_scene);
        LastStepMicroseconds += Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.Object.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody body && body.Live && body.Registered)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Re-attaches the colliders under an object whose body came or went.</summary>
    private void Reattach(SceneObject obj)
    {
        _subtree.Clear();
        obj.GetComponentsInChildren(_subtree);
        for (var i = 0; i < _subtree.Count; i++)
        {
            var c = _subtree[i];
            if (c.Id == 0)
            {
                continue;
            }

            var body = FindBody(c);
            if (body == c.Body)
            {
                continue;
            }

            c.Body?.Detach(c);
            c.Body = body;
            body?.Attach(c);
            _grid.Invalidate();
        }

        _subtree.Clear();
    }
}
