using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// A choice among text options. A click opens the option list below the drop-down's rectangle (one row of
/// <see cref="ItemHeight"/> units per option, as wide as the drop-down, drawn above every canvas); a click
/// on a row chooses it and closes the list, a click anywhere else just closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    public Dropdown()
    {
        OnValueChanged = new UiEvent<int>(this);
    }

    [NotCopied]
    public readonly UiEvent<int> OnValueChanged;

    public List<string> Options = new();

    /// <summary>Shows the chosen option's text; may be null.</summary>
    public Label? CaptionLabel;

    /// <summary>Height of one row of the open list in canvas units; 0 uses the drop-down's own height.</summary>
    public float ItemHeight;

    /// <summary>Font size of the rows in canvas units (for the drawer).</summary>
    public float ItemFontSize = 40f;

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (Set(value))
            {
                OnValueChanged.Invoke(_value);
            }
        }
    }

    public bool IsOpen { get; private set; }

    public int OptionCount => Options.Count;

    public string GetOption(int index) => Options[index];

    public void SetValueWithoutNotify(int value) => Set(value);

    public void AddOption(string text)
    {
        Options.Add(text ?? "");
        RefreshCaption();
    }

    public void AddOptions(List<string> texts)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            Options.Add(texts[i] ?? "");
        }

        RefreshCaption();
    }

    /// <summary>Removes every option; the value goes back to 0 without notifying.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshCaption();
    }

    /// <summary>Puts the chosen option's text in the caption label.</summary>
    public void RefreshCaption()
    {
        _value = Clamp(_value);
        if (CaptionLabel != null && !CaptionLabel.IsDestroyed)
        {
            CaptionLabel.Text = _value < Options.Count ? Options[_value] : "";
        }
    }

    public void Show()
    {
        if (IsOpen || !CanTakePointer)
        {
            return;
        }

        IsOpen = true;
        UiWorld.Of(Scene).SetOpenDropdown(this);
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (Host != null)
        {
            var world = UiWorld.Of(Host.Scene);
            if (world.OpenDropdown == this)
            {
                world.SetOpenDropdown(null);
            }
        }
    }

    /// <summary>Height of one list row in canvas units.</summary>
    public float RowHeight => ItemHeight > 0f ? ItemHeight : Rect.Size.Y;

    /// <summary>Row <paramref name="index"/> of the open list in the drop-down's own space (y up): the rows hang below its rectangle.</summary>
    public UiRect GetOptionLocalRect(int index)
    {
        var r = Rect.LocalRect;
        var h = RowHeight;
        return new UiRect(r.X, r.Y - ((index + 1) * h), r.Width, h);
    }

    /// <summary>Widget space to picture pixels for the list rows (the drop-down's own).</summary>
    public Matrix3x2 GetPictureMatrix() => Rect.GetPictureMatrix();

    /// <summary>The row under a picture point, or -1.</summary>
    public int OptionAtPicturePoint(Vector2 picturePoint)
    {
        if (!Rect.PictureToLocal(picturePoint, out var local))
        {
            return -1;
        }

        for (var i = 0; i < Options.Count; i++)
        {
            if (GetOptionLocalRect(i).Contains(local))
            {
                return i;
            }
        }

        return -1;
    }

    protected override void Clicked()
    {
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshCaption();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    internal void ChooseFromList(int option)
    {
        Hide();
        Value = option;
    }

    internal void ListClosed() => IsOpen = false;

    private int Clamp(int value) => Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));

    private bool Set(int value)
    {
        var clean = Clamp(value);
        if (clean == _value)
        {
            return false;
        }

        _value = clean;
        RefreshCaption();
        return true;
    }
}
