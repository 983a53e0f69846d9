using Relay.Platform.Core;

/// <summary>
/// Copies of a caption template riding under a runner. Showing one gives it the text, colour and
/// placement the template has at that moment; a copy is in use while switched on. Copies are made
/// ahead, so a race shows captions without making objects.
/// </summary>
internal sealed class PopupPool
{
    private readonly Scene _scene;
    private readonly PopupTextAnimation _template;
    private readonly Transform _parent;
    private readonly List<PopupTextAnimation> _copies = new();

    public PopupPool(Scene scene, PopupTextAnimation template, Transform parent, int prepared)
    {
        _scene = scene;
        _template = template;
        _parent = parent;
        for (var i = 0; i < prepared; i++)
        {
            _copies.Add(Make());
        }
    }

    public PopupTextAnimation Show()
    {
        var copy = TakeFree() ?? Grow();
        var from = _template.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        copy.tm.Text = _template.tm.Text;
        copy.tm.Color = _template.tm.Color;
        copy.Object.SetActive(true);
        return copy;
    }

    /// <summary>Ends every caption shown, at once.</summary>
    public void HideAll()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            if (!_copies[i].Object.IsDestroyed)
            {
                _copies[i].Halt();
            }
        }
    }

    private PopupTextAnimation? TakeFree()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (!copy.Object.IsDestroyed && !copy.Object.ActiveSelf)
            {
                return copy;
            }
        }

        return null;
    }

    private PopupTextAnimation Grow()
    {
        _copies.RemoveAll(static c => c.Object.IsDestroyed);
        var copy = Make();
        _copies.Add(copy);
        return copy;
    }

    private PopupTextAnimation Make()
    {
        var obj = _scene.Instantiate(_template.Object, _parent);
        obj.SetActive(false);
        return (PopupTextAnimation)obj.GetComponent<PopupTextAnimation>()!;
    }
}
