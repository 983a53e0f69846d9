using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>
/// Moves the bodies of one physics step. A dynamic body integrates gravity, forces and drag, then
/// moves in sub-steps short enough that it cannot pass through anything (half its thinnest extent);
/// after each sub-step the deepest penetration is pushed out first, again and again, which keeps a
/// body sliding over the seams of adjacent tiles without catching on their edges. Velocity into a
/// surface is removed (no bounce) and friction slows the sliding part.
/// </summary>
internal sealed class BodyMotion
{
    /// <summary>Colliders closer than this count as touching for contact reports.</summary>
    public const float ContactSkin = 0.01f;

    private const int MaxSubSteps = 16;
    private const int MaxPushes = 8;

    private readonly ColliderGrid _grid;
    private readonly ContactPairs _pairs;
    private readonly Candidates _candidates = new();
    private int _pinMark;

    // Contacts worked out by the last pass of a push-out after which nothing moved: the touches noted next, at
    // the same place, take them from here instead of working each one out again. Entries are body collider
    // times candidate; an entry counts only when it carries the stamp of that pass.
    private ContactMemo[] _memo = new ContactMemo[256];
    private int _pass;
    private int _memoPass;

    private struct ContactMemo
    {
        public int Pass;
        public float Depth;
        public Vector3 Normal;
        public Vector3 Point;
    }

    public BodyMotion(ColliderGrid grid, ContactPairs pairs)
    {
        _grid = grid;
        _pairs = pairs;
    }

    public void StepKinematic(Rigidbody body)
    {
        ApplyMoveTargets(body);
        RefreshColliders(body);
        if (body.Colliders.Count == 0)
        {
            return;
        }

        Gather(body, Bounds(body).Inflated(ContactSkin));
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var self = body.Colliders[i];
            for (var j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if ((self.IsTrigger || other.IsTrigger) && self.Shape.Bounds.Overlaps(other.Shape.Bounds) &&
                    Contacts.Compute(self.Shape, other.Shape, out var normal, out var point) > 0f)
                {
                    _pairs.Touch(self, other, ContactKind.Trigger, point, normal, Vector3.Zero);
                }
            }
        }
    }

    public void StepDynamic(Rigidbody body, Vector3 gravity, float dt)
    {
        ApplyMoveTargets(body);
        var transform = body.Transform;
        var freeze = body.Constraints;
        var free = FreeAxes(freeze);

        var v = body.Velocity;
        if (body.UseGravity)
        {
            v += gravity * dt;
        }

        v += body.PendingAcceleration * dt;
        body.PendingAcceleration = Vector3.Zero;
        if (body.Drag > 0f)
        {
            v /= 1f + (body.Drag * dt);
        }

        v *= free;

        var start = transform.Position;
        var p = start;
        RefreshColliders(body);
        var colliders = body.Colliders;
        if (colliders.Count == 0)
        {
            p += v * dt;
        }
        else if (free == Vector3.Zero)
        {
            // Pinned in place (code may still move it, as a scripted drop does): contacts only.
            if (!Gather(body, Bounds(body).Inflated(ContactSkin)) || !TouchAgain(body))
            {
                NoteTouches(body, v, body.Colliders.Count == 1);
            }
        }
        else
        {
            var thickness = float.MaxValue;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].IsTrigger)
                {
                    thickness = MathF.Min(thickness, colliders[i].Shape.Thickness);
                }
            }

            thickness = thickness == float.MaxValue ? 0.25f : MathF.Max(thickness, 0.02f);
            var travel = v.Length() * dt;
            var subSteps = Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thickness)), 1, MaxSubSteps);
            var h = dt / subSteps;

            var bounds = Bounds(body);
            Gather(body, bounds.Union(bounds.Translated(v * dt)).Inflated(ContactSkin + 0.05f));

            for (var s = 0; s < subSteps; s++)
            {
                var before = v;
                var delta = v * h;
                p += delta;
                MoveColliders(body, delta);
                PushOut(body, free, ref p, ref v);
                NoteTouches(body, before, false);
            }
        }

        Integrate(body, transform, freeze, start, p, dt);
        body.SetVelocityUnchecked(v);
        RefreshColliders(body);
    }

    private void PushOut(Rigidbody body, Vector3 free, ref Vector3 p, ref Vector3 v)
    {
        var colliders = body.Colliders;
        _pinMark = _pinMark == int.MaxValue ? 1 : _pinMark + 1;
        var count = _candidates.Count;
        if (colliders.Count * count > _memo.Length)
        {
            _memo = new ContactMemo[Math.Max(_memo.Length * 2, colliders.Count * count)];
        }

        _memoPass = 0;
        for (var push = 0; push < MaxPushes; push++)
        {
            var pass = NextPass();
            var deepest = 0f;
            Collider? self = null;
            Collider? other = null;
            var normal = Vector3.Zero;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger)
                {
                    continue;
                }

                for (var j = 0; j < _candidates.Count; j++)
                {
                    var o = _candidates[j];
                    if (o.IsTrigger || o.Id == 0 || o.PinMark == _pinMark || !c.Shape.Bounds.Overlaps(o.Shape.Bounds))
                    {
                        continue;
                    }

                    var depth = Contacts.Compute(c.Shape, o.Shape, out var n, out var point);
                    _memo[(i * count) + j] = new ContactMemo { Pass = pass, Depth = depth, Normal = n, Point = point };
                    if (depth > deepest)
                    {
                        deepest = depth;
                        self = c;
                        other = o;
                        normal = n;
                    }
                }
            }

            if (self == null || other == null)
            {
                // Nothing was pushed after this pass: its contacts stand for the touches noted next.
                _memoPass = pass;
                return;
            }

            if (!Resolve(body, other, free, deepest, normal, ref p, ref v))
            {
                // The body cannot move along this normal (frozen axes): leave that contact for this sub-step.
                other.PinMark = _pinMark;
            }
        }
    }

    /// <summary>Clears one contact; false when the body could not move out along its normal.</summary>
    private static bool Resolve(Rigidbody body, Collider other, Vector3 free, float depth, Vector3 normal, ref Vector3 p, ref Vector3 v)
    {
        var otherBody = other.Body;
        var dynamicOther = otherBody != null && !otherBody.IsKinematic && otherBody.Registered;
        var inverseMass = 1f / body.Mass;
        var otherInverse = dynamicOther ? 1f / otherBody!.Mass : 0f;
        var share = inverseMass / (inverseMass + otherInverse);

        // Move only along free axes, as far as it takes to clear the depth along the normal.
        var along = normal * free;
        var alongSquared = along.LengthSquared();
        var moved = alongSquared > 0.1f;
        if (moved)
        {
            var delta = along * (depth * share / alongSquared);
            p += delta;
            MoveColliders(body, delta);
        }

        var otherVelocity = dynamicOther ? otherBody!.Velocity : Vector3.Zero;
        var relative = v - otherVelocity;
        var approach = Vector3.Dot(relative, normal);
        if (approach >= 0f)
        {
            return moved;
        }

        var impulse = -approach / (inverseMass + otherInverse);
        v += normal * (impulse * inverseMass);
        if (dynamicOther)
        {
            otherBody!.SetVelocityUnchecked((otherVelocity - (normal * (impulse * otherInverse))) * FreeAxes(otherBody.Constraints));
        }

        var friction = (FrictionOf(body, other) * impulse * inverseMass);
        var tangent = relative - (normal * approach);
        var tangentSpeed = tangent.Length();
        if (friction > 0f && tangentSpeed > 1e-6f)
        {
            v -= tangent * (MathF.Min(friction, tangentSpeed) / tangentSpeed);
        }

        v *= free;
        return moved;
    }

    private static float FrictionOf(Rigidbody body, Collider other)
    {
        var own = 0f;
        var count = 0;
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            if (!body.Colliders[i].IsTrigger)
            {
                own += body.Colliders[i].Friction;
                count++;
            }
        }

        own = count > 0 ? own / count : 0f;
        return (own + other.Friction) * 0.5f;
    }

    private int NextPass()
    {
        if (_pass == int.MaxValue)
        {
            Array.Clear(_memo);
            _pass = 0;
        }

        return ++_pass;
    }

    /// <summary>
    /// A body held still whose neighbours came from its kept gather: when neither it nor any neighbour changed
    /// shape since its touches were last worked out, the same pairs touch again. False when that cannot be told
    /// (the touches are then worked out in full, which repeats whatever was noted here without harm).
    /// </summary>
    private bool TouchAgain(Rigidbody body)
    {
        if (!body.TouchesKept || body.Colliders.Count != 1 || body.Colliders[0].ShapeVersion != body.KeptShape)
        {
            return false;
        }

        for (var j = 0; j < _candidates.Count; j++)
        {
            if (_candidates[j].ShapeVersion != body.KeptNearShapes[j])
            {
                return false;
            }
        }

        var self = body.Colliders[0];
        for (var j = 0; j < _candidates.Count; j++)
        {
            if ((body.KeptTouches & (1 << j)) != 0 && !_pairs.TouchAgain(self, _candidates[j], ref body.KeptPairSlots[j]))
            {
                return false;
            }
        }

        return true;
    }

    private void NoteTouches(Rigidbody body, Vector3 velocity, bool keep)
    {
        var colliders = body.Colliders;
        var memo = _memoPass;
        _memoPass = 0;
        var count = _candidates.Count;
        keep &= count <= NearColliders.Length;
        var touched = 0;

        // Where each pair of a one-collider body was last found, so most touches skip the pair index.
        Span<int> slots = body.KeptPairSlots;
        var unplaced = -1;
        for (var i = 0; i < colliders.Count; i++)
        {
            var self = colliders[i];
            var near = self.Shape.Bounds.Inflated(ContactSkin);
            for (var j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (other.Id == 0 || !near.Overlaps(other.Shape.Bounds))
                {
                    continue;
                }

                float depth;
                Vector3 normal, point;
                var at = (i * count) + j;
                if (memo != 0 && at < _memo.Length && _memo[at].Pass == memo)
                {
                    depth = _memo[at].Depth;
                    normal = _memo[at].Normal;
                    point = _memo[at].Point;
                }
                else
                {
                    depth = Contacts.Compute(self.Shape, other.Shape, out normal, out point);
                }

                ref var slot = ref (colliders.Count == 1 && j < slots.Length ? ref slots[j] : ref unplaced);
                if (self.IsTrigger || other.IsTrigger)
                {
                    if (depth > 0f)
                    {
                        _pairs.Touch(self, other, ContactKind.Trigger, point, normal, Vector3.Zero, ref slot);
                        touched |= 1 << j;
                    }
                }
                else if (depth > -ContactSkin)
                {
                    var otherVelocity = other.Body != null && !other.Body.IsKinematic ? other.Body.Velocity : Vector3.Zero;
                    _pairs.Touch(self, other, ContactKind.Collision, point, normal, velocity - otherVelocity, ref slot);
                    touched |= 1 << j;
                }
            }
        }

        body.TouchesKept = keep;
        if (keep)
        {
            body.KeptTouches = touched;
            body.KeptShape = colliders[0].ShapeVersion;
            for (var j = 0; j < count; j++)
            {
                body.KeptNearShapes[j] = _candidates[j].ShapeVersion;
            }
        }
    }

    private static void Integrate(Rigidbody body, Transform transform, Freeze freeze, Vector3 start, Vector3 p, float dt)
    {
        if (p != start)
        {
            transform.SetPosition(p, ref body.ParentInverse);
        }

        var w = body.AngularVelocity + (body.PendingAngularAcceleration * dt);
        body.PendingAngularAcceleration = Vector3.Zero;
        if (body.AngularDrag > 0f)
        {
            w /= 1f + (body.AngularDrag * dt);
        }

        w *= FreeRotationAxes(freeze);
        body.SetAngularVelocityUnchecked(w);
        var speed = w.Length();
        if (speed > 1e-7f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
        }
    }

    private static void ApplyMoveTargets(Rigidbody body)
    {
        if (body.HasMoveTarget)
        {
            body.HasMoveTarget = false;
            body.Transform.Position = body.MoveTarget;
        }

        if (body.HasRotationTarget)
        {
            body.HasRotationTarget = false;
            body.Transform.Rotation = body.RotationTarget;
        }
    }

    /// <summary>Gathers the colliders near <paramref name="box"/>; true when they are the body's kept ones.</summary>
    private bool Gather(Rigidbody body, in Aabb box)
    {
        _memoPass = 0;

        // Nothing came, went, moved cells or changed body in the grid and the box covers the same cells: a query
        // gives every collider of those cells, so the same colliders, in the same order. Large colliders are
        // checked by their bounds at every query, so with any about, always ask.
        if (body.NearCount >= 0 && body.NearVersion == _grid.Version && _grid.Oversize.Count == 0 && box.IsFinite &&
            body.NearCells == CellRange.Of(box))
        {
            _candidates.TakeFrom(body);
            return true;
        }

        // Touches kept by the body were worked out against the old neighbours.
        body.TouchesKept = false;
        _candidates.Clear();
        _grid.Query(box, _candidates, _grid.NextStamp(), body);
        _candidates.SortById();
        _candidates.KeepIn(body, box, _grid.Version);
        return false;
    }

    private void RefreshColliders(Rigidbody body)
    {
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.RefreshShape())
            {
                _grid.Update(c);
            }
        }
    }

    private static void MoveColliders(Rigidbody body, Vector3 delta)
    {
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            c.Shape.Translate(delta);
            c.ShapeVersion++;
        }
    }

    private static Aabb Bounds(Rigidbody body)
    {
        var box = body.Colliders[0].Shape.Bounds;
        for (var i = 1; i < body.Colliders.Count; i++)
        {
            box = box.Union(body.Colliders[i].Shape.Bounds);
        }

        return box;
    }

    private static Vector3 FreeAxes(Freeze f) => new(
        (f & Freeze.PositionX) != 0 ? 0f : 1f,
        (f & Freeze.PositionY) != 0 ? 0f : 1f,
        (f & Freeze.PositionZ) != 0 ? 0f : 1f);

    private static Vector3 FreeRotationAxes(Freeze f) => new(
        (f & Freeze.RotationX) != 0 ? 0f : 1f,
        (f & Freeze.RotationY) != 0 ? 0f : 1f,
        (f & Freeze.RotationZ) != 0 ? 0f : 1f);
}
