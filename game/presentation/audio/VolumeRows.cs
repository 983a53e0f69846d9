using System.Globalization;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The sound rows (master, music and effects sliders, a mute switch), placed into any parent: the start
/// screen's sound panel, or a settings panel. The rows show the stored values each time they are shown, and
/// every change is applied and stored at once.
/// </summary>
public sealed class VolumeRows : Component
{
    public const float RowHeight = 140f;

    private const float PreviewInterval = 0.12f;

    /// <summary>What one press of a row's minus or plus button changes, in percent.</summary>
    private const float Step = 10f;

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Slider Master = null!;
    public Slider Music = null!;
    public Slider Effects = null!;
    public Toggle Mute = null!;

    private readonly Label[] _values = new Label[3];
    private float _lastPreview = float.NegativeInfinity;

    /// <summary>
    /// Adds the four rows under <paramref name="parent"/>, the first centred <paramref name="top"/> units above
    /// the parent's centre, each <see cref="RowHeight"/> below the one before, within <paramref name="width"/>.
    /// </summary>
    public static VolumeRows Build(Transform parent, float top, float width = 820f)
    {
        var group = Ui.Box(parent, "Volume Rows", Ui.Center, new Vector2(0f, top - (1.5f * RowHeight)), new Vector2(width, 4f * RowHeight));
        var rows = group.Object.AddComponent<VolumeRows>();
        var t = group.Transform;
        rows.Master = Row(rows, t, 0, "MASTER", width);
        rows.Music = Row(rows, t, 1, "MUSIC", width);
        rows.Effects = Row(rows, t, 2, "EFFECTS", width);

        var y = (1.5f - 3f) * RowHeight;
        Ui.Text(t, "Mute Caption", "MUTE", Ui.Center, new Vector2((-width / 2f) + 130f, y), new Vector2(260f, 100f), 56f, Palette.Ink, TextAlign.MiddleLeft, outline: false);
        var box = Ui.Panel(t, "Mute Switch", Ui.Center, new Vector2(60f, y), new Vector2(110f, 110f), Palette.Shade, cornerRadius: 28f, blocksPointer: true);
        var check = Ui.Panel(box.Transform, "Check", Ui.Center, Vector2.Zero, new Vector2(70f, 70f), Palette.Coral, cornerRadius: 18f);
        var toggle = box.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.OnValueChanged.AddListener(on => AudioManager.Instance?.SetMuted(on));
        rows.Mute = toggle;

        rows.Master.OnValueChanged.AddListener(v => rows.Changed(0, v));
        rows.Music.OnValueChanged.AddListener(v => rows.Changed(1, v));
        rows.Effects.OnValueChanged.AddListener(v => rows.Changed(2, v));
        return rows;
    }

    /// <summary>Shows what is stored now (another panel may have changed it).</summary>
    public void Refresh()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            return;
        }

        Show(0, Master, audio.MasterPercent);
        Show(1, Music, audio.MusicPercent);
        Show(2, Effects, audio.EffectsPercent);
        Mute.SetIsOnWithoutNotify(audio.Muted);
    }

    protected override void OnEnable() => Refresh();

    private void Changed(int row, float value)
    {
        var audio = AudioManager.Instance;
        var percent = (int)MathF.Round(value);
        _values[row].Text = Percents[Math.Clamp(percent, 0, 100)];
        if (audio == null)
        {
            return;
        }

        switch (row)
        {
            case 0:
                audio.SetMaster(percent);
                break;
            case 1:
                audio.SetMusic(percent);
                break;
            default:
                audio.SetEffects(percent);

                // A taste of the new level while dragging, not a pop for every step.
                if (Time.RealTime - _lastPreview >= PreviewInterval)
                {
                    _lastPreview = Time.RealTime;
                    audio.Play(GameSound.Pop);
                }

                break;
        }
    }

    private void Show(int row, Slider slider, int percent)
    {
        slider.SetValueWithoutNotify(percent);
        _values[row].Text = Percents[percent];
    }

    private static Slider Row(VolumeRows rows, Transform parent, int index, string caption, float width)
    {
        var y = (1.5f - index) * RowHeight;
        Ui.Text(parent, caption + " Caption", caption, Ui.Center, new Vector2((-width / 2f) + 130f, y), new Vector2(260f, 100f), 56f, Palette.Ink, TextAlign.MiddleLeft, outline: false);

        // The whole row height takes the pointer, so a thumb need not hit the thin track.
        // The knob overhangs the track's ends by half its size, so the step buttons stand clear of that.
        var track = width - 664f;
        var area = Ui.Box(parent, caption + " Slider", Ui.Center, new Vector2(60f, y), new Vector2(track, 110f));
        var hit = area.Object.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        Ui.Panel(area.Transform, "Track", Ui.Center, Vector2.Zero, new Vector2(track, 28f), Palette.Shade, cornerRadius: 14f);
        var fill = Ui.Panel(area.Transform, "Fill", Ui.Left, Vector2.Zero, new Vector2(0f, 28f), Palette.Mint, cornerRadius: 14f);
        fill.Rect.AnchorMin = new Vector2(0f, 0.5f);
        fill.Rect.AnchorMax = new Vector2(1f, 0.5f);
        var handle = Ui.Box(area.Transform, "Handle", Ui.Left, Vector2.Zero, new Vector2(76f, 76f));
        var knob = handle.Object.AddComponent<Image>();
        knob.Color = Color.White;
        knob.Shape = ImageShape.Circle;
        Ui.Panel(handle.Transform, "Dot", Ui.Center, Vector2.Zero, new Vector2(36f, 36f), Palette.Mint, ImageShape.Circle);

        var slider = area.Object.AddComponent<Slider>();
        slider.TargetGraphic = hit;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.Fill = fill.Rect;
        slider.Handle = handle;

        // Keys and a gamepad press these; a pointer may drag the slider instead.
        var down = Ui.Button(parent, caption + " Down", "-", Ui.Center, new Vector2(60f - (track / 2f) - 82f, y), new Vector2(84f, 84f), Palette.Shade, 60f, Palette.Ink);
        var up = Ui.Button(parent, caption + " Up", "+", Ui.Center, new Vector2(60f + (track / 2f) + 82f, y), new Vector2(84f, 84f), Palette.Shade, 60f, Palette.Ink);
        down.OnClick.AddListener(() => slider.Value = MathF.Max(slider.MinValue, slider.Value - Step));
        up.OnClick.AddListener(() => slider.Value = MathF.Min(slider.MaxValue, slider.Value + Step));
        rows._values[index] = Ui.Text(parent, caption + " Value", "", Ui.Center, new Vector2((width / 2f) - 70f, y), new Vector2(140f, 100f), 50f, Palette.Grape, TextAlign.MiddleRight, outline: false);
        return slider;
    }
}
