/// <summary>The size caption: shrinks to half size while it rises a little.</summary>
public sealed class ButtStateAnimation : PopupTextAnimation
{
    protected override float EndScale => 0.5f;

    protected override float Rise => 0.2f;
}
