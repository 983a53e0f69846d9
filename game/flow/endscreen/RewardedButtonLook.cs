using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// How a button paid for by a rewarded video tells the truth: hidden while advertisements are off (it could
/// never act), dimmed with a note while no video is ready (a tap would do nothing), bright when a tap plays one.
/// </summary>
public sealed class RewardedButtonLook : Component
{
    /// <summary>Tint of the button's captions and icons while no video is ready.</summary>
    public static readonly Color Dimmed = new(0.85f, 0.85f, 0.85f, 0.45f);

    /// <summary>The note shown under the button while no video is ready.</summary>
    public SceneObject? UnavailableNote;

    /// <summary>Shown and hidden with the button (the failure screen's countdown, which only a second chance answers).</summary>
    public SceneObject? Companion;

    [NotCopied]
    private Widget[] _parts = Array.Empty<Widget>();

    [NotCopied]
    private Color[] _colours = Array.Empty<Color>();

    [NotCopied]
    private Selectable? _button;

    [NotCopied]
    private int _shown = -1;

    private static bool IsUnder(Transform t, SceneObject? root)
    {
        for (var p = t; root != null && p != null; p = p.Parent)
        {
            if (p == root.Transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a tap can play a video now; false while hidden.</summary>
    public bool Available { get; private set; }

    /// <summary>
    /// Applies the look for advertisements switched on or off (<paramref name="offered"/>) and a video ready or not;
    /// the button takes taps only when it is available and <paramref name="interactable"/>.
    /// </summary>
    public void Apply(bool offered, bool ready, bool interactable)
    {
        if (_button == null)
        {
            _button = GetComponent<Selectable>();
            var parts = new List<Widget>();
            Object.GetComponentsInChildren(parts, includeInactive: true);
            parts.RemoveAll(w => _button != null && w == _button.TargetGraphic);
            parts.RemoveAll(w => IsUnder(w.Transform, UnavailableNote));
            _parts = parts.ToArray();
            _colours = new Color[_parts.Length];
            for (var i = 0; i < _parts.Length; i++)
            {
                _colours[i] = _parts[i].Color;
            }
        }

        Available = offered && ready;
        if (Object.ActiveSelf != offered)
        {
            Object.SetActive(offered);
        }

        if (Companion != null && Companion.ActiveSelf != offered)
        {
            Companion.SetActive(offered);
        }

        if (_button != null)
        {
            _button.Interactable = interactable && Available;
        }

        var state = Available ? 1 : 0;
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        UnavailableNote?.SetActive(!Available);
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i].Color = Available ? _colours[i] : _colours[i] * Dimmed;
        }
    }
}
