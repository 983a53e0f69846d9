/// <summary>The balloon caption: grows to full size while it rises.</summary>
public sealed class BaloonTextAnimation : PopupTextAnimation
{
    protected override float EndScale => 1f;

    protected override float Rise => 0.4f;
}
