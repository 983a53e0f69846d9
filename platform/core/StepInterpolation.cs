using System.Numerics;

namespace Relay.Platform.Core;

/// <summary>
/// Smooth drawing of what physics steps move. A frame runs whole steps of 0.02 s, so at 60 frames a second one
/// frame in six runs none and a stepped object would stand still in it. Each tracked transform remembers where
/// it was before and after the last step; before drawing, it gets a drawing offset that puts it back along that
/// step by the part of a step the clock has not yet run, the usual fixed-step blend. Only drawing reads the
/// offset (<see cref="Transform.DrawPosition"/>, <see cref="Transform.DrawMatrix"/>): the real transform,
/// physics, logic and replays never see it. Moves made outside the steps (tweens, teleports) show as they are.
/// </summary>
public sealed class StepInterpolation
{
    /// <summary>A step that moves an object further than this is a teleport, drawn at once rather than blended.</summary>
    public const float TeleportDistance = 2f;

    /// <summary>A step that turns an object more than about 90 degrees is a snap, not a turn to blend.</summary>
    private const float MinTurnDot = 0.7071f;

    private Entry[] _entries = new Entry[32];
    private int _count;

    // A step ran without being recorded (the scene drew nothing then): what the entries hold is stale.
    private bool _missed;

    /// <summary>Number of transforms tracked.</summary>
    public int Count => _count;

    /// <summary>The part of a step the clock holds but has not run at the last <see cref="Prepare"/>, 0 to 1.</summary>
    public float Fraction { get; private set; }

    /// <summary>Starts blending <paramref name="transform"/> (and its children) between steps; a second call does nothing.</summary>
    public void Track(Transform transform)
    {
        if (transform.StepSlot >= 0)
        {
            return;
        }

        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        transform.StepSlot = _count;
        transform.ClearStepBlend();
        _entries[_count++] = new Entry { Transform = transform };
    }

    /// <summary>Stops blending <paramref name="transform"/>; it is drawn where it is.</summary>
    public void Untrack(Transform transform)
    {
        var slot = transform.StepSlot;
        if (slot < 0 || slot >= _count || _entries[slot].Transform != transform)
        {
            return;
        }

        _count--;
        if (slot != _count)
        {
            _entries[slot] = _entries[_count];
            _entries[slot].Transform.StepSlot = slot;
        }

        _entries[_count] = default;
        transform.StepSlot = -1;
        transform.ClearStepBlend();
    }

    /// <summary>Drops the blend of <paramref name="transform"/> until its next step (it was just placed).</summary>
    public void Settle(Transform transform)
    {
        var slot = transform.StepSlot;
        if (slot >= 0 && slot < _count && _entries[slot].Transform == transform)
        {
            _entries[slot].Stepped = false;
            transform.ClearStepBlend();
        }
    }

    internal void BeforeStep()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.Before = e.Transform.Position;
            e.BeforeTurn = e.Transform.Rotation;
        }
    }

    /// <summary>A step ran unrecorded: nothing is blended until the next recorded one.</summary>
    internal void MissStep() => _missed = true;

    internal void AfterStep()
    {
        _missed = false;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.After = e.Transform.Position;
            e.AfterTurn = e.Transform.Rotation;
            e.Stepped = true;
        }
    }

    /// <summary>Sets each tracked transform's drawing offset for <paramref name="fraction"/> of a step not yet run.</summary>
    internal void Prepare(float fraction)
    {
        Fraction = Math.Clamp(fraction, 0f, 1f);
        var back = 1f - Fraction;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var t = e.Transform;
            var step = e.After - e.Before;
            if (!e.Stepped || _missed || step.LengthSquared() >= TeleportDistance * TeleportDistance)
            {
                t.StepOffset = Vector3.Zero;
                t.StepTurn = Quaternion.Identity;
                t.StepTurned = false;
                continue;
            }

            t.StepOffset = -step * back;

            // The turn still to come, taken back the same way: drawn = slerp(before, after) = turn * after.
            var dot = MathF.Abs(Quaternion.Dot(e.BeforeTurn, e.AfterTurn));
            if (dot > 0.999999f || dot < MinTurnDot)
            {
                t.StepTurn = Quaternion.Identity;
                t.StepTurned = false;
                continue;
            }

            var turn = Quaternion.Normalize(Quaternion.Slerp(e.BeforeTurn, e.AfterTurn, Fraction) * Quaternion.Inverse(e.AfterTurn));
            var p = t.Position;
            t.StepTurn = turn;
            t.StepTurned = true;
            t.StepCorrection = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(p + t.StepOffset);
        }
    }

    private struct Entry
    {
        public Transform Transform;
        public Vector3 Before;
        public Vector3 After;
        public Quaternion BeforeTurn;
        public Quaternion AfterTurn;
        public bool Stepped;
    }
}
