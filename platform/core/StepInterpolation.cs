using System.Numerics;

namespace Relay.Platform;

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

    private Entry[] _entries = new Entry[32];
    private int _count;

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
        transform.StepOffset = Vector3.Zero;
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
        transform.StepOffset = Vector3.Zero;
    }

    /// <summary>Drops the blend of <paramref name="transform"/> until its next step (it was just placed).</summary>
    public void Settle(Transform transform)
    {
        var slot = transform.StepSlot;
        if (slot >= 0 && slot < _count && _entries[slot].Transform == transform)
        {
            _entries[slot].Stepped = false;
            transform.StepOffset = Vector3.Zero;
        }
    }

    internal void BeforeStep()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.Before = e.Transform.Position;
        }
    }

    internal void AfterStep()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            e.After = e.Transform.Position;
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
            var step = e.After - e.Before;
            e.Transform.StepOffset = e.Stepped && step.LengthSquared() < TeleportDistance * TeleportDistance ? -step * back : Vector3.Zero;
        }
    }

    private struct Entry
    {
        public Transform Transform;
        public Vector3 Before;
        public Vector3 After;
        public bool Stepped;
    }
}
