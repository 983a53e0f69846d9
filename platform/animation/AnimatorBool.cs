namespace Relay.Platform.Animation;

/// <summary>A named bool parameter of an animator.</summary>
public record struct AnimatorBool(string Name, bool Value);
