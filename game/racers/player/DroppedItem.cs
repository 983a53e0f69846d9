using System.Numerics;
using Relay.Platform.Core;

/// <summary>A dropped item flying off a runner: it shrinks away and switches itself off after its life.</summary>
public sealed class DroppedItem : Component
{
    /// <summary>Seconds of game time the item is shown.</summary>
    public float lifetime = 1f;

    /// <summary>Share of the life at the end in which it shrinks to nothing.</summary>
    public float shrinkShare = 0.4f;

    [NotCopied]
    private Vector3 mScale;

    [NotCopied]
    private float mAge;

    protected override void OnCreate() => mScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        mAge = 0f;
        Transform.LocalScale = mScale;
    }

    protected override void OnFrame()
    {
        mAge += Time.DeltaTime;
        if (mAge >= lifetime)
        {
            Object.SetActive(false);
            return;
        }

        var shrinkFrom = lifetime * (1f - shrinkShare);
        if (mAge > shrinkFrom)
        {
            Transform.LocalScale = mScale * (1f - ((mAge - shrinkFrom) / (lifetime - shrinkFrom)));
        }
    }
}
