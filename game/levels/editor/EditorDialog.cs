/*
 * Builds one question box under the canvas and reuses it for each question. Ask fills the parallel
 * arrays of captions, keys and actions, lays the box out from the measured text and shows it. A
 * click, a key seen by ReadKeys or a caption given to Choose all end in the private Choose, which
 * hides the box and runs the action. The arrays have a fixed length, so _count tells how many
 * entries belong to the current question. ReadKeys has to be called with each frame's input, as
 * nothing here subscribes to keys.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// A question over the editor with up to three answers, each a button and a key. It dims and blocks the
/// rest of the editor while it is up and is as tall as its text needs.
/// </summary>
public sealed class EditorDialog
{
    /// <summary>
    /// Sizes the parallel arrays; Ask ignores choices beyond it, so Escape then picks the third.
    /// </summary>
    public const int MaxChoices = 3;
    /// <summary>
    /// The least width of the box; Ask widens it when the buttons need more.
    /// </summary>
    private const float Width = 900f;
    private const float Padding = 36f;
    private const float ButtonHeight = 76f;
    private const float Gap = 18f;
    private const float ButtonInset = 30f;
    private const float HintHeight = 40f;
    private const float HintSize = 25f;
    private const float FontSize = 34f;

    private readonly SceneObject _root;
    private readonly Image _box;
    private readonly Label _message;
    private readonly Label _keysHint;
    private readonly Button[] _buttons = new Button[MaxChoices];
    private readonly Label[] _captions = new Label[MaxChoices];
    private readonly Key[] _keys = new Key[MaxChoices];
    private readonly Action?[] _actions = new Action?[MaxChoices];
    private int _count;

    public EditorDialog(Transform canvas)
    {
        // The dimming layer is the parent of the whole box, so switching this one object shows or
        // hides everything.
        var dim = Ui.Fill(canvas, "Editor Dialog", new Color(0.04f, 0.05f, 0.12f, 0.55f), blocksPointer: true);
        _root = dim.Object;
        _box = Ui.Panel(dim.Transform, "Dialog Box", Ui.Center, Vector2.Zero, new Vector2(Width, 300f), new Color(0.97f, 0.97f, 1f),
            cornerRadius: 24f, blocksPointer: true);
        _message = Ui.Text(_box.Transform, "Dialog Message", "", Ui.Top, Vector2.Zero, new Vector2(Width - (2f * Padding), 100f),
            FontSize, Palette.Ink, TextAlign.UpperLeft, outline: false);
        _message.Wrap = true;
        _keysHint = Ui.Text(_box.Transform, "Dialog Keys", "", Ui.Bottom, Vector2.Zero, new Vector2(Width - (2f * Padding), HintHeight),
            HintSize, new Color(0.42f, 0.45f, 0.6f), TextAlign.MiddleCenter, outline: false);
        for (var i = 0; i < MaxChoices; i++)
        {
            // The listener needs its own copy: the loop variable is shared by all closures and
            // would be 3 by the time of a click.
            var index = i;
            _buttons[i] = Ui.Button(_box.Transform, "Dialog Choice " + i, "", Ui.Bottom, Vector2.Zero, new Vector2(200f, ButtonHeight),
                Palette.Sky, FontSize);
            _captions[i] = Ui.Text(_buttons[i].Transform, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(200f, ButtonHeight),
                FontSize - 4f, Color.White, TextAlign.MiddleCenter, outline: false);
            // Ask resizes only the button, so the caption has to follow its parent's size.
            _captions[i].Rect.Stretch();
            _buttons[i].OnClick.AddListener(() => Choose(index));
        }

        _root.SetActive(false);
    }

    public bool IsShown => _root.ActiveSelf;

    /// <summary>The question on screen (empty when none is).</summary>
    public string Message => IsShown ? _message.Text : "";

    /// <summary>The answers' captions, in order.</summary>
    public IEnumerable<string> Choices
    {
        // Read lazily from the captions. Hide leaves _count alone, so the last question's answers
        // are still listed after it closes.
        get
        {
            for (var i = 0; i < _count; i++)
            {
                yield return _captions[i].Text;
            }
        }
    }

    public Button GetButton(int index) => _buttons[index];

    /// <summary>Asks <paramref name="message"/>; the last choice is the one Escape picks.</summary>
    public void Ask(string message, params (string Caption, Key Key, Color Color, Action Action)[] choices)
    {
        _count = Math.Min(choices.Length, MaxChoices);

        // Every button is as wide as the widest caption needs; the box is as wide as the buttons, at least.
        var buttonWidth = 0f;
        for (var i = 0; i < _count; i++)
        {
            _captions[i].Text = choices[i].Caption;
            buttonWidth = MathF.Max(buttonWidth, _captions[i].PreferredWidth + (2f * ButtonInset));
        }

        // With three buttons needing 240 each, this is 720 + 36 = 756; adding the padding gives
        // 828, so the box stays 900 wide.
        var buttons = (_count * buttonWidth) + ((_count - 1) * Gap);
        var width = MathF.Max(Width, buttons + (2f * Padding));
        // Shares out the width left over: (900 - 72 - 36) / 3 = 264 for each of three buttons. The
        // Max avoids dividing by zero when there are no choices.
        buttonWidth = (width - (2f * Padding) - ((_count - 1) * Gap)) / Math.Max(1, _count);
        _message.Text = message;
        // The final width must be set before measuring, because the wrapped text's height depends
        // on it; the 100 is only provisional.
        _message.Rect.Place(Ui.Top, Ui.Top, Vector2.Zero, new Vector2(width - (2f * Padding), 100f));
        // An empty message still takes up one line.
        var textHeight = MathF.Max(_message.PreferredHeight, _message.LineHeight);
        var height = Padding + textHeight + Padding + ButtonHeight + HintHeight + (Padding * 0.5f);
        _box.Rect.Place(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(width, height));
        _message.Rect.Place(Ui.Top, Ui.Top, new Vector2(0f, -Padding - (textHeight * 0.5f)), new Vector2(width - (2f * Padding), textHeight));
        for (var i = 0; i < MaxChoices; i++)
        {
            var shown = i < _count;
            _buttons[i].Object.SetActive(shown);
            // Unused slots lose their action, so an earlier question's callback is not kept; their
            // old key and caption stay but lie beyond _count.
            _actions[i] = shown ? choices[i].Action : null;
            if (!shown)
            {
                continue;
            }

            _keys[i] = choices[i].Key;
            // Measured from the box's middle to the button's middle: at width 900 with three
            // buttons of 264, x is -282, 0 and 282.
            var x = (-width * 0.5f) + Padding + (buttonWidth * 0.5f) + (i * (buttonWidth + Gap));
            _buttons[i].Rect.Place(Ui.Bottom, Ui.Bottom, new Vector2(x, (Padding * 0.5f) + HintHeight + (ButtonHeight * 0.5f)), new Vector2(buttonWidth, ButtonHeight));
            ((Image)_buttons[i].TargetGraphic!).Color = choices[i].Color;
        }

        var keys = new System.Text.StringBuilder("Keys:");
        for (var i = 0; i < _count; i++)
        {
            keys.Append("   ").Append(choices[i].Key).Append(' ').Append(choices[i].Caption.ToLowerInvariant());
        }

        _keysHint.Text = keys.Append("   (Enter: the first, Esc: the last)").ToString();
        _keysHint.Rect.Place(Ui.Bottom, Ui.Bottom, new Vector2(0f, (Padding * 0.5f) + (HintHeight * 0.5f) - 6f), new Vector2(width - (2f * Padding), HintHeight));
        _root.SetActive(true);
    }

    /// <summary>Answers from this frame's keys: a choice's key, Enter for the first, Escape for the last.</summary>
    public void ReadKeys(InputState input)
    {
        // With no choices, Escape would otherwise ask for index -1, which passes the upper-bound
        // test in Choose and fails on the array.
        if (!IsShown || _count == 0)
        {
            return;
        }

        // The choices' own keys come first, so a choice bound to Enter or Escape overrides the
        // default meaning. Returning after a match allows one answer per call, even if its action
        // asks a new question.
        for (var i = 0; i < _count; i++)
        {
            if (input.KeyWentDown(_keys[i]))
            {
                Choose(i);
                return;
            }
        }

        if (input.KeyWentDown(Key.Enter))
        {
            Choose(0);
        }
        else if (input.KeyWentDown(Key.Escape))
        {
            Choose(_count - 1);
        }
    }

    /// <summary>Picks the answer whose caption is <paramref name="caption"/> (tests, and the window test's log).</summary>
    public bool Choose(string caption)
    {
        // The match is exact, including case, and the first of two equal captions wins.
        for (var i = 0; i < _count; i++)
        {
            if (_captions[i].Text == caption)
            {
                Choose(i);
                return true;
            }
        }

        return false;
    }

    public void Hide() => _root.SetActive(false);

    private void Choose(int index)
    {
        // The action is fetched and the box hidden before it runs, so an action may call Ask;
        // hiding afterwards would close the new question.
        var action = index < _count ? _actions[index] : null;
        Hide();
        action?.Invoke();
    }
}
