/*
 * Answers ray and sphere casts by running grid candidates through ShapeCasts and keeping the
 * nearest hit. Cast checks the input, syncs the world and stores the query in fields; it then
 * calls Test for the oversize colliders and for those in each walked cell. Test lowers _best with
 * each nearer hit, which tightens later tests and lets the walk end early. Since the running query
 * lives in fields, one instance can handle only one cast at a time.
 */
using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// Ray and sphere casts over the grid: cells are visited in the order the ray crosses them (with a
/// border wide enough for the sphere), and the walk stops once the best hit lies before the next cell.
/// </summary>
internal sealed class ShapeQueries
{
    private readonly ColliderGrid _grid;
    private readonly PhysicsWorld _world;
    /// <summary>
    /// Mark of the current cast, written to each collider tested, so one listed in several cells is
    /// tested once.
    /// </summary>
    private int _stamp;
    private int _mask;
    private Vector3 _origin;
    private Vector3 _direction;
    private float _radius;
    /// <summary>
    /// Starts at the caller's maximum distance and drops to the nearest hit so far.
    /// </summary>
    private float _best;
    private RaycastHit _hit;
    private bool _found;

    public ShapeQueries(ColliderGrid grid, PhysicsWorld world)
    {
        _grid = grid;
        _world = world;
    }

    public bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also reject NaN, which fails every comparison. An infinite
        // maxDistance is accepted.
        if (!Finite(origin) || !Finite(direction) || !(length > 1e-9f) || !(radius >= 0f) || !float.IsFinite(radius) || !(maxDistance >= 0f))
        {
            return false;
        }

        _world.SyncForQuery();
        _origin = origin;
        _direction = direction / length;
        _radius = radius;
        _mask = Layers.Resolve(layerMask);
        _best = maxDistance;
        _found = false;
        _hit = default;
        _stamp = _grid.NextStamp();

        // These are tested in full, wherever the ray goes. Doing it first means a hit here can
        // already shorten the walk.
        var oversize = _grid.Oversize;
        for (var i = 0; i < oversize.Count; i++)
        {
            Test(oversize[i]);
        }

        // Radius 0 needs no border; a positive radius up to one cell size gives a border of 1.
        var pad = (int)MathF.Ceiling(radius / ColliderGrid.CellSize);
        var walk = _grid.Walk(_origin, _direction, maxDistance, pad);

        // The cells around the last walked cell were all tested: the next window skips them (a sphere's walk
        // along the track would otherwise look each cell up three times).
        var walked = false;
        int lastX = 0, lastZ = 0;
        while (walk.Next())
        {
            // The small slack keeps rounding at a cell border from ending the walk before a cell
            // that could hold an equal or nearer hit.
            if (_found && _best < walk.Enter - 1e-4f)
            {
                break;
            }

            for (var x = walk.X - pad; x <= walk.X + pad; x++)
            {
                for (var z = walk.Z - pad; z <= walk.Z + pad; z++)
                {
                    if (walked && Math.Abs(x - lastX) <= pad && Math.Abs(z - lastZ) <= pad)
                    {
                        continue;
                    }

                    var cell = _grid.Cell(x, z);
                    if (cell == null)
                    {
                        continue;
                    }

                    for (var i = 0; i < cell.Count; i++)
                    {
                        Test(cell[i]);
                    }
                }
            }

            walked = true;
            lastX = walk.X;
            lastZ = walk.Z;
        }

        hit = _hit;
        return _found;
    }

    private void Test(Collider c)
    {
        if (c.Stamp == _stamp)
        {
            return;
        }

        // Marked before the filters, so a rejected collider is not looked at again in this cast.
        c.Stamp = _stamp;
        // The Id check comes first so that Host is not read for a collider with Id 0. Layer 3
        // tests mask bit 8.
        if (c.Id == 0 || (c.IsTrigger && !_world.CastsHitTriggers) || (_mask & (1 << (c.Host!.Layer & 31))) == 0)
        {
            return;
        }

        // Growing the bounds by the radius lets the sphere's centre be tested as a ray.
        if (!SlabsHit(c.Shape.Bounds.Inflated(_radius)))
        {
            return;
        }

        if (!ShapeCasts.Cast(c.Shape, _origin, _direction, _radius, _best, out var distance, out var point, out var normal))
        {
            return;
        }

        // On equal distances the lower Id wins, so the result does not depend on the order of
        // visits: at 2.5, Id 4 replaces Id 7. A first hit is taken even exactly at the maximum
        // distance.
        if (_found && (distance > _best || (distance == _best && c.Id > _hit.Collider!.Id)))
        {
            return;
        }

        _found = true;
        _best = distance;
        _hit = new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c };
    }

    /// <summary>Cheap reject: does the ray reach the bounds within the best distance so far?</summary>
    private bool SlabsHit(in Aabb box)
    {
        // Starting at 0 rejects bounds behind the origin. With _best 1.5 and bounds from 2 to 3
        // ahead, enter becomes 2, passes exit and the collider is skipped.
        var enter = 0f;
        var exit = _best;
        for (var k = 0; k < 3; k++)
        {
            var o = Geometry.Component(_origin, k);
            var d = Geometry.Component(_direction, k);
            var lo = Geometry.Component(box.Min, k);
            var hi = Geometry.Component(box.Max, k);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
