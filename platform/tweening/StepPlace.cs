namespace Relay.Platform.Tweening;

/// <summary>Where a step goes on a sequence's timeline.</summary>
internal enum StepPlace
{
    End,
    WithLast,
    Time,
}
