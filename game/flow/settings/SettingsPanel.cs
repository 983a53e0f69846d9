/*
 * Runs the settings panel by polling: button handlers change the shared settings, vibration and
 * audio managers, and Refresh, called from OnFrame while the panel is open, notices the change and
 * rewrites captions and colours. Rebinding is a small state machine held in _capturing:
 * BeginCapture stores the row, Capture reads input from the following frame on, and EndCapture
 * returns to idle whether the control was bound, refused or cancelled. The fields and row lists
 * must be filled before OnCreate runs, since it attaches the handlers and then hides Root.
 */
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The settings panel, opened from the start screen and the pause overlay. Each switch stores its value
/// as it is pressed; a key row waits for the next key, mouse button or gamepad control and binds it, or
/// says why not. Back (Escape, the gamepad's B) closes the panel, or cancels a key capture.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The actions the panel lets the player rebind, in row order.</summary>
    public static readonly InputAction[] RebindableActions =
    {
        InputAction.SteerLeft, InputAction.SteerRight, InputAction.Drop, InputAction.Pause, InputAction.Confirm, InputAction.Back,
    };

    // An off switch must still read as a button on the panel's dark card.
    public static readonly Color OffColor = Color.FromHex("#454C85");

    /// <summary>
    /// The part that is shown and hidden. It must not be the object that carries this component, or
    /// hiding it would stop the component along with the panel.
    /// </summary>
    public SceneObject Root = null!;
    public FocusScope Scope = null!;
    public FocusNavigator? Navigator;

    public Button ShakeButton = null!;
    public Button FullscreenButton = null!;
    public Button MotionButton = null!;
    public Button ContrastButton = null!;
    public Button TextButton = null!;
    public Button ResetKeysButton = null!;
    public Button CloseButton = null!;
    public Label Message = null!;

    /// <summary>Mutes and unmutes all sound; its caption says which.</summary>
    public Button MuteButton = null!;

    /// <summary>Opens the volumes panel (master, music, effects) above this one.</summary>
    public Button VolumesButton = null!;

    /// <summary>
    /// Parallel lists: index i is the row for RebindableActions[i] in all three, so they must be
    /// filled together and in that order.
    /// </summary>
    public readonly List<Button> KeyButtons = new();
    public readonly List<Label> KeyLabels = new();
    public readonly List<Label> PadLabels = new();

    /// <summary>
    /// These hold what the labels last showed, with -1 for nothing yet. _shownBindings is also set
    /// back to -1 to force the key labels to be rewritten, while _describedBindings keeps the
    /// version the cached texts were made from, so that rewrite can reuse them.
    /// </summary>
    private int _shownVersion = -1;
    private int _shownBindings = -1;
    private int _describedBindings = -1;
    private readonly string[] _keyTexts = new string[RebindableActions.Length];
    private readonly string[] _padTexts = new string[RebindableActions.Length];
    private bool _shownShake;
    private bool _shownMuted;
    private int _capturing = -1;
    /// <summary>
    /// Frame in which the capture began; input is read only in later frames.
    /// </summary>
    private int _captureFrame;

    public bool IsOpen => Root.ActiveSelf;

    /// <summary>The row waiting for a control, or -1.</summary>
    public int CapturingRow => _capturing;

    protected override void OnCreate()
    {
        Scope.OnBack = Close;
        ShakeButton.OnClick.AddListener(() => VibrationsManager.Instance.Toggle());
        // The argument is evaluated only when Instance is not null, so without an audio manager
        // the press does nothing.
        MuteButton.OnClick.AddListener(() => AudioManager.Instance?.SetMuted(!AudioManager.Instance.Muted));
        FullscreenButton.OnClick.AddListener(() => GameSettings.Instance?.SetFullscreen(!GameSettings.Instance.Fullscreen));
        MotionButton.OnClick.AddListener(() => GameSettings.Instance?.SetReduceMotion(!GameSettings.Instance.ReduceMotion));
        ContrastButton.OnClick.AddListener(() => GameSettings.Instance?.SetHighContrast(!GameSettings.Instance.HighContrast));
        TextButton.OnClick.AddListener(() => GameSettings.Instance?.SetLargeText(!GameSettings.Instance.LargeText));
        ResetKeysButton.OnClick.AddListener(ResetKeys);
        CloseButton.OnClick.AddListener(Close);
        for (var i = 0; i < KeyButtons.Count; i++)
        {
            // A copy for each pass: the handlers would otherwise share i and all pass its final
            // value, KeyButtons.Count.
            var row = i;
            KeyButtons[i].OnClick.AddListener(() => BeginCapture(row));
        }

        Root.SetActive(false);
    }

    public void Open()
    {
        Root.SetActive(true);
        Message.Text = "";
        _capturing = -1;
        // Forced, because values may have changed while the panel was hidden and OnFrame was
        // skipping its refresh. _capturing is cleared first, since Refresh leaves the key rows
        // alone during a capture.
        Refresh(force: true);
        Navigator?.Focus(ShakeButton);
    }

    public void Close()
    {
        // Runs even when the panel is already hidden, so the navigator is not left suspended.
        EndCapture();
        if (Root.ActiveSelf)
        {
            Root.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (!Root.ActiveSelf)
        {
            return;
        }

        // The press that chose the row still counts as down in its own frame and would be bound at
        // once. A capture begun in frame 100 first reads input in frame 101.
        if (_capturing >= 0 && Scene.Clock.FrameCount > _captureFrame)
        {
            Capture();
        }

        Refresh(force: false);
    }

    private void BeginCapture(int row)
    {
        _capturing = row;
        _captureFrame = Scene.Clock.FrameCount;
        // Navigation is suspended so that the key being captured does not also move the focus or
        // press a button.
        if (Navigator != null)
        {
            Navigator.Suspended = true;
        }

        KeyLabels[row].Text = "PRESS A KEY";
        PadLabels[row].Text = "or a gamepad button";
        Message.Text = "Escape cancels";
    }

    private void EndCapture()
    {
        _capturing = -1;
        if (Navigator != null)
        {
            Navigator.Suspended = false;
        }

        // Makes the next Refresh put the row's texts back over the prompt, even after a cancel,
        // when the map's version has not changed.
        _shownBindings = -1;
    }

    private void Capture()
    {
        var input = this.Input;
        // Escape cancels; so does B, unless B is what the player wants Back on.
        if (input.KeyWentDown(Key.Escape) || (input.PadWentDown(PadButton.B) && RebindableActions[_capturing] != InputAction.Back))
        {
            Message.Text = "";
            EndCapture();
            // The cancelling press may also be bound to Back; consuming the actions keeps it from
            // closing the panel as well.
            this.Actions.Consume();
            return;
        }

        if (!TryCaptured(input, out var binding))
        {
            return;
        }

        var action = RebindableActions[_capturing];
        var settings = GameSettings.Instance;
        // A refused control leaves the reason in Message, and the capture still ends below, so the
        // player has to press the row again to retry.
        if (settings != null && !settings.Rebind(action, binding, out var problem))
        {
            Message.Text = problem ?? "";
        }
        else
        {
            Message.Text = $"{Capitalised(ActionMap.Name(action))}: {binding}";
        }

        EndCapture();
        this.Actions.Consume();
    }

    /// <summary>
    /// Looks through keys, pad buttons, mouse buttons and sticks in that order and returns the
    /// first hit, so a key wins over a stick moved in the same frame. Escape does not get this far,
    /// because Capture treats it as cancel.
    /// </summary>
    private static bool TryCaptured(InputState input, out InputBinding binding)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // F11 is left out because it switches the window to and from fullscreen.
            if (input.KeyWentDown(k) && k != Key.F11)
            {
                binding = InputBinding.Of(k);
                return true;
            }
        }

        for (var b = PadButton.A; b < PadButton.Count; b++)
        {
            if (input.PadWentDown(b))
            {
                binding = InputBinding.Of(b);
                return true;
            }
        }

        // Starts at Right, so a mouse button numbered before it cannot be bound here.
        for (var m = MouseKey.Right; m < MouseKey.Count; m++)
        {
            if (input.MouseWentDown(m))
            {
                binding = InputBinding.Of(m);
                return true;
            }
        }

        for (var a = PadAxis.LeftX; a < PadAxis.Count; a++)
        {
            var v = input.PadAxisValue(a);
            // The stick must be pushed most of the way, so drift or a light touch is not taken:
            // 0.5 is ignored, while -0.85 binds the negative direction of that axis.
            if (MathF.Abs(v) >= 0.8f)
            {
                binding = InputBinding.Stick(a, v > 0f);
                return true;
            }
        }

        binding = default;
        return false;
    }

    private void ResetKeys()
    {
        // Ends a waiting capture first; otherwise its prompt would stay, as Refresh does not touch
        // the key rows while one is running.
        EndCapture();
        GameSettings.Instance?.ResetBindings();
        Message.Text = "Keys are back to their defaults";
    }

    private void Refresh(bool force)
    {
        var settings = GameSettings.Instance;
        if (settings == null)
        {
            return;
        }

        var shake = VibrationsManager.Instance.VibrationsOn;
        var muted = AudioManager.Instance?.Muted ?? false;
        // Shake and mute live outside GameSettings and do not raise its Version, so they are
        // compared separately.
        if (force || settings.Version != _shownVersion || shake != _shownShake || muted != _shownMuted)
        {
            _shownVersion = settings.Version;
            _shownShake = shake;
            _shownMuted = muted;
            SetSwitch(ShakeButton, shake ? "ON" : "OFF", shake);
            // Inverted, so that the button is lit while sound is on, as the other switches are lit
            // when on.
            SetSwitch(MuteButton, muted ? "MUTED" : "SOUND ON", !muted);
            SetSwitch(FullscreenButton, settings.Fullscreen ? "FULLSCREEN" : "WINDOW", settings.Fullscreen);
            SetSwitch(MotionButton, settings.ReduceMotion ? "ON" : "OFF", settings.ReduceMotion);
            SetSwitch(ContrastButton, settings.HighContrast ? "ON" : "OFF", settings.HighContrast);
            SetSwitch(TextButton, settings.LargeText ? "LARGE" : "NORMAL", settings.LargeText);
        }

        var map = this.Actions.Map;
        // Skipped during a capture, so that the "PRESS A KEY" prompt is not overwritten.
        if (_capturing < 0 && (force || map.Version != _shownBindings))
        {
            // The descriptions are made again only when the bindings changed: opening the panel makes no text.
            var changed = map.Version != _describedBindings;
            _shownBindings = map.Version;
            _describedBindings = map.Version;
            for (var i = 0; i < RebindableActions.Length && i < KeyLabels.Count; i++)
            {
                if (changed)
                {
                    _keyTexts[i] = map.Describe(RebindableActions[i], BindingKind.Key);
                    _padTexts[i] = map.Describe(RebindableActions[i], BindingKind.Pad);
                }

                KeyLabels[i].Text = _keyTexts[i];
                PadLabels[i].Text = _padTexts[i];
            }
        }
    }

    // The state is in the words as well as the colour.
    private static void SetSwitch(Button button, string text, bool on)
    {
        // Needs the caption to be a label on the button or below it; a missing label or image is
        // passed over.
        var caption = button.GetComponentInChildren<Label>();
        if (caption != null)
        {
            caption.Text = text;
        }

        var image = button.GetComponent<Image>();
        if (image != null)
        {
            image.Color = on ? Palette.Mint : OffColor;
        }
    }

    /// <summary>
    /// The length test comes first because text[0] throws on an empty string; "drop" becomes
    /// "Drop".
    /// </summary>
    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
