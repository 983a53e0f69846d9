namespace Relay.Platform.Animation;

/// <summary>Writes a state's pose at a time: seconds into the state and the same as a fraction of its length (looping states wrap it).</summary>
public delegate void PoseFunction(float seconds, float phase, BonePose[] pose);

/// <summary>One playable state: its name, length in seconds, whether it loops, and its pose function.</summary>
public readonly record struct AnimatorState(string Name, float Length, bool Loops, PoseFunction Pose);
