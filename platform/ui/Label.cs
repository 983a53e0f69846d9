using System.Globalization;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Ui;

/// <summary>
/// A text on a canvas. Font size and offsets are in canvas units; the lines are laid out with the
/// scene's <see cref="UiWorld.TextMeasurer"/> and kept until the text, size, wrap width or metrics change.
/// Labels do not catch the pointer unless <see cref="Widget.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Widget
{
    // Null while a number set by SetNumber is shown: its digits are in _digits.
    private string? _text = "";

    [NotCopied]
    private char[]? _digits;

    [NotCopied]
    private int _digitCount;
    private float _fontSize = 48f;
    private bool _wrap;

    // Room for one line from the start: a label's first layout (often first drawn mid-game) then allocates nothing.
    [NotCopied]
    private readonly List<TextLine> _lines = new(1);

    [NotCopied]
    private bool _laidOut;

    [NotCopied]
    private float _laidOutWidth;

    [NotCopied]
    private int _laidOutMeasurer = -1;

    [NotCopied]
    private float _laidOutScale = 1f;

    [NotCopied]
    private float _drawnSize = 48f;

    public Label()
    {
        RaycastTarget = false;
    }

    public TextAlign Alignment = TextAlign.MiddleCenter;

    /// <summary>Multiplier of the measurer's line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Name of the font the window backend uses; empty for its default.</summary>
    public string FontName = "";

    public bool Bold = true;

    public bool Outline;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth = 3f;

    public bool Shadow;

    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset = new(4f, -4f);

    public string Text
    {
        get
        {
            if (_text == null)
            {
                // A number shown by SetNumber becomes a string only when someone reads it.
                _text = _digits == null ? "" : new string(_digits, 0, _digitCount);
                if (_laidOut && _lines.Count == 1)
                {
                    _lines[0] = new TextLine(_text, _lines[0].Width);
                }
            }

            return _text;
        }

        set
        {
            value ??= "";
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                _laidOut = false;
            }
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, the same as setting <see cref="Text"/> to its text,
    /// but without making a string: a counter that changes every race allocates nothing.
    /// </summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var count, default, CultureInfo.InvariantCulture);
        var shown = _text != null ? _text.AsSpan() : _digits.AsSpan(0, _digitCount);
        if (shown.SequenceEqual(digits[..count]))
        {
            return;
        }

        _digits ??= new char[11];
        digits[..count].CopyTo(_digits);
        _digitCount = count;
        _text = null;
        _laidOut = false;
    }

    /// <summary>The characters of line <paramref name="index"/>, for drawing (no string is made for a number).</summary>
    public ReadOnlySpan<char> GetLineChars(int index)
    {
        EnsureLayout();
        return _text == null ? _digits.AsSpan(0, _digitCount) : _lines[index].Text.AsSpan();
    }

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            var clean = float.IsFinite(value) ? MathF.Max(0f, value) : _fontSize;
            if (clean != _fontSize)
            {
                _fontSize = clean;
                _laidOut = false;
            }
        }
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (value != _wrap)
            {
                _wrap = value;
                _laidOut = false;
            }
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    public TextLine GetLine(int index)
    {
        EnsureLayout();
        return _text == null ? new TextLine(Text, _lines[index].Width) : _lines[index];
    }

    /// <summary>Height of one line in canvas units.</summary>
    public float LineHeight
    {
        get
        {
            EnsureLayout();
            return Measurer.LineHeight(_drawnSize) * LineSpacing;
        }
    }

    /// <summary>
    /// The size the text is drawn at: <see cref="FontSize"/> times the player's text scale, brought back down
    /// (never below <see cref="FontSize"/>) so that a single line still fits its rectangle.
    /// </summary>
    public float DrawnFontSize
    {
        get
        {
            EnsureLayout();
            return _drawnSize;
        }
    }

    /// <summary>Width of the widest line in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            var widest = 0f;
            for (var i = 0; i < _lines.Count; i++)
            {
                widest = MathF.Max(widest, _lines[i].Width);
            }

            return widest;
        }
    }

    /// <summary>Height of all lines in canvas units.</summary>
    public float PreferredHeight => LineCount * LineHeight;

    /// <summary>Top-left corner of a line in the widget's own space (canvas units, y up).</summary>
    public Vector2 GetLineLocalTopLeft(int index)
    {
        EnsureLayout();
        var r = Rect.LocalRect;
        var lineHeight = LineHeight;
        var block = _lines.Count * lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => r.YMax,
            1 => r.Y + ((r.Height + block) * 0.5f),
            _ => r.Y + block,
        };

        var width = _lines[index].Width;
        var left = column switch
        {
            0 => r.X,
            1 => r.X + ((r.Width - width) * 0.5f),
            _ => r.XMax - width,
        };

        return new Vector2(left, top - (index * lineHeight));
    }

    /// <summary>Top-left corner of a line in picture pixels; draw it turned by the rectangle's picture angle.</summary>
    public Vector2 GetLinePictureTopLeft(int index) => Rect.LocalToPicture(GetLineLocalTopLeft(index));

    /// <summary>Font size in picture pixels.</summary>
    public float GetPictureFontSize() => DrawnFontSize * Rect.GetPictureScale();

    private ITextMeasurer Measurer => World?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    private void EnsureLayout()
    {
        var world = World;
        var measurerVersion = world?.MeasurerVersion ?? 0;
        var width = _wrap && Host != null ? Rect.Size.X : 0f;
        var scale = world?.TextScale ?? 1f;
        if (_laidOut && width == _laidOutWidth && measurerVersion == _laidOutMeasurer && scale == _laidOutScale)
        {
            return;
        }

        var measurer = world?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        _drawnSize = _fontSize * scale;
        Lay(width, measurer);
        if (scale > 1f && !_wrap && Host != null && _lines.Count > 0)
        {
            var widest = 0f;
            for (var i = 0; i < _lines.Count; i++)
            {
                widest = MathF.Max(widest, _lines[i].Width);
            }

            var room = Rect.Size.X;
            if (widest > room && room > 0f)
            {
                _drawnSize = MathF.Max(_fontSize, _drawnSize * room / widest);
                Lay(width, measurer);
            }
        }

        _laidOutScale = scale;
        _laidOut = true;
        _laidOutWidth = width;
        _laidOutMeasurer = measurerVersion;
    }

    private void Lay(float width, ITextMeasurer measurer)
    {
        if (_text != null)
        {
            TextLayout.Break(_text, _drawnSize, _wrap, width, measurer, _lines);
            return;
        }

        // A number is one line; its text is made only if a caller asks for the line.
        _lines.Clear();
        if (_digitCount > 0)
        {
            _lines.Add(new TextLine("", measurer.MeasureWidth(_digits.AsSpan(0, _digitCount), _drawnSize)));
        }
    }
}
