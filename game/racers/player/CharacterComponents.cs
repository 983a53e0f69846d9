using Relay.Platform.Animation;
using Relay.Platform.Core;

/// <summary>One selectable character model of a runner: its animator, its body-weight setter and its root.</summary>
[Serializable]
public sealed class CharacterComponents
{
    public Animator animator = null!;
    public BlendShapeValueSetter blendShapeSetter = null!;
    public Transform modelTransform = null!;
}
