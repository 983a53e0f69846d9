/*
 * Lays out the level editor's widgets in code and hands them back in an EditorPanelRefs, without
 * attaching any click or change handlers. Build works down the panel with one cursor, y, which
 * starts just below the top edge and falls as rows are added. The helpers that take y by ref use
 * up their own row; RowButton and direct Ui.Text calls leave y alone, so Build lowers it once the
 * row is full. The status bar hangs from the canvas beside the panel, and EditorPanelFit sizes it,
 * and rescales the canvas, while the editor runs.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// Builds the editor's side panel down the left edge. The canvas follows the window's height, so the panel
/// fits any window from phone portrait to desktop landscape.
/// </summary>
public static class EditorPanel
{
    /// <summary>
    /// Panel width in canvas units. EditorPanelFit divides by it to cap the panel's share of the
    /// window and starts the status bar where the panel ends, so a change here moves both.
    /// </summary>
    public const float Width = 470f;

    /// <summary>Canvas units from the bottom of the window to the top: at 720 pixels high a canvas unit is 0.56 pixels.</summary>
    public const float ReferenceHeight = 1280f;

    /// <summary>Space left and right of the status bar's text.</summary>
    public const float BarMargin = Margin;

    private const float Margin = 22f;
    /// <summary>
    /// Usable width between the two margins: 470 - 2 * 22 = 426. Row positions are measured from
    /// its left edge, so x + width must stay within 426.
    /// </summary>
    private const float Inner = Width - (2f * Margin);
    private const float Gap = 10f;
    private const float FontSize = 34f;
    private const float SmallFont = 29f;
    /// <summary>
    /// Height of a standard row. The cursor has to drop by the same height the row's widgets were
    /// given, plus Gap, or the next row overlaps.
    /// </summary>
    private const float Row = 60f;

    private static readonly Color Background = new(0.08f, 0.1f, 0.2f, 0.86f);
    private static readonly Color Field = new(0.93f, 0.95f, 1f);
    /// <summary>
    /// Text on the near-white Field of the dropdowns, where the white used for other captions would
    /// not show.
    /// </summary>
    private static readonly Color FieldText = Palette.Ink;
    private static readonly Color Header = new(0.65f, 0.75f, 1f);

    /// <summary>
    /// The two scene objects are what the helper switches show and hide; they must exist before the
    /// panel is built. The order of the statements is the order on screen, because each row is
    /// placed where the previous one left y.
    /// </summary>
    public static EditorPanelRefs Build(Scene scene, Transform parent, SceneObject triggerVolumes, SceneObject laneGuides)
    {
        var refs = new EditorPanelRefs();
        refs.Canvas = Ui.Canvas(scene, "Editor Canvas", 30, parent);
        // With HeightWeight at 1 only the height sets the scale, so the 1080 has no effect on it.
        // EditorPanelFit later keeps that width and replaces the height.
        refs.Canvas.ReferenceResolution = new Vector2(1080f, ReferenceHeight);
        refs.Canvas.HeightWeight = 1f;

        var panelImage = Ui.Fill(refs.Canvas.Transform, "Editor Panel", Background, blocksPointer: true);
        // Anchored to the full height of the left edge: a height of 0 adds nothing to the stretch,
        // and the centre at half the width puts the left side on the window's edge.
        panelImage.Rect.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(Width * 0.5f, 0f), new Vector2(Width, 0f));
        var panel = panelImage.Transform;
        var y = -Margin;

        Text(panel, "Title", "LEVEL EDITOR", ref y, 54f, 42f, Color.White, TextAlign.MiddleLeft);
        refs.LevelInfo = Text(panel, "Level Info", "", ref y, 70f, 26f, Header, TextAlign.UpperLeft);
        refs.LevelInfo.Wrap = true;

        y -= Gap;
        Text(panel, "Add Header", "ADD PLATFORM", ref y, 38f, SmallFont, Header, TextAlign.MiddleLeft);
        // Three equal columns with two gaps: (426 - 20) / 3 is about 135.3, so they start at 0,
        // 145.3 and 290.7 and the last ends at 426. The Delete, Undo and Redo row reuses it.
        var third = (Inner - (2f * Gap)) / 3f;
        refs.AddStart = RowButton(panel, "Add Start", "Start", 0f, third, y, Row, Palette.Mint);
        refs.AddMiddle = RowButton(panel, "Add Middle", "Middle", third + Gap, third, y, Row, Palette.Sky);
        refs.AddEnd = RowButton(panel, "Add End", "End", 2f * (third + Gap), third, y, Row, Palette.Grape);
        y -= Row + Gap;

        refs.Grade = LabelledChoice(panel, "Grade", "Balloons", ref y);
        refs.Grade.AddOption(nameof(BaloonHardness.Easy));
        refs.Grade.AddOption(nameof(BaloonHardness.Medium));
        refs.Grade.AddOption(nameof(BaloonHardness.Hard));

        // Caption and read-out share one 40-unit line, split three quarters to one quarter (319.5
        // and 106.5), so y drops only after both are placed.
        refs.LengthCaption = Ui.Text(panel, "Length Caption", "Length", Ui.TopLeft, TopLeftCenter(0f, y, Inner * 0.75f, 40f),
            new Vector2(Inner * 0.75f, 40f), SmallFont, Color.White, TextAlign.MiddleLeft, outline: false);
        var readOut = Ui.Text(panel, "Length Value", "0", Ui.TopLeft, TopLeftCenter(Inner * 0.75f, y, Inner * 0.25f, 40f),
            new Vector2(Inner * 0.25f, 40f), FontSize, Palette.Sun, TextAlign.MiddleRight, outline: false);
        y -= 40f;
        refs.Length = LengthSlider(panel, ref y);
        refs.LengthInfo = refs.Length.Object.AddComponent<InfoSlider>();
        refs.LengthInfo.valueText = readOut;

        Text(panel, "Object Header", "OBJECTS", ref y, 38f, SmallFont, Header, TextAlign.MiddleLeft);
        // The list gets no options here. It is the only dropdown with its own item height, set
        // after Choice has applied the common 56.
        var objects = Choice(panel, "Object List", 0f, Inner, ref y);
        objects.ItemHeight = 52f;
        refs.Objects = objects.Object.AddComponent<ObjectDropdown>();
        refs.Step = LabelledChoice(panel, "Step", "Move step", ref y);
        // Options are added in the order of Steps, so an option's position matches the step's
        // index. The invariant culture keeps a decimal point in the text whatever the system's
        // language.
        foreach (var step in LevelEditorController.Steps)
        {
            refs.Step.AddOption(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        refs.Delete = RowButton(panel, "Delete", "Delete", 0f, third, y, Row, Palette.Coral, SmallFont);
        refs.Undo = RowButton(panel, "Undo", "Undo", third + Gap, third, y, Row, Palette.Shade, SmallFont);
        refs.Redo = RowButton(panel, "Redo", "Redo", 2f * (third + Gap), third, y, Row, Palette.Shade, SmallFont);
        y -= Row + Gap;

        y -= Gap;
        Text(panel, "Helpers Header", "HELPERS", ref y, 38f, SmallFont, Header, TextAlign.MiddleLeft);
        refs.TriggerVolumes = Switch(panel, "Trigger Volumes Toggle", "Trigger volumes", triggerVolumes, ref y);
        refs.LaneGuides = Switch(panel, "Lane Guides Toggle", "Lane guides", laneGuides, ref y);

        // Every pickup has a volume; shown all the time they hide the track, so they start hidden.
        refs.TriggerVolumes.SetIsOnWithoutNotify(false);

        y -= Gap;
        Text(panel, "File Header", "LEVEL FILE", ref y, 38f, SmallFont, Header, TextAlign.MiddleLeft);
        const float arrow = 56f;
        const float load = 112f;
        // The level name takes what the fixed widths leave: 426 - 112 - 2 * 56 - 3 * 10 = 172. The
        // row then runs 0-56, 66-238, 248-304 and 314-426.
        var choice = Inner - load - (2f * arrow) - (3f * Gap);
        refs.PreviousLevel = RowButton(panel, "Previous Level", "<", 0f, arrow, y, Row, Palette.Shade);
        refs.LevelChoice = Ui.Text(panel, "Level Choice", "", Ui.TopLeft, TopLeftCenter(arrow + Gap, y, choice, Row),
            new Vector2(choice, Row), SmallFont + 1f, Color.White, TextAlign.MiddleCenter, outline: false);
        refs.NextLevel = RowButton(panel, "Next Level", ">", arrow + choice + (2f * Gap), arrow, y, Row, Palette.Shade);
        refs.Load = RowButton(panel, "Load", "Load", Inner - load, load, y, Row, Palette.Sky, SmallFont);
        y -= Row + Gap;
        var half = (Inner - Gap) * 0.5f;
        // This row is 68 high instead of Row, and the cursor below must drop by the same 68. Each
        // half is 208 wide, so Play spans 218 to 426.
        refs.Save = RowButton(panel, "Save", "Save", 0f, half, y, 68f, Palette.Mint);
        refs.Play = RowButton(panel, "Play", "Play (P)", half + Gap, half, y, 68f, Palette.Sun, FontSize, Palette.Ink);
        y -= 68f + Gap;
        // The last row ends 1112 units below the top. EditorPanelFit never makes the canvas
        // shorter than 1280 units, so about 168 remain for further rows.
        refs.PlayHere = RowButton(panel, "Play Here", "Play from here (Shift+P)", 0f, Inner, y, Row, Palette.Sun, SmallFont, Palette.Ink);

        BuildStatusBar(refs);
        refs.Dialog = new EditorDialog(refs.Canvas.Transform);
        return refs;
    }

    /// <summary>The status line and the key help along the bottom of the track view, where they can be read.</summary>
    private static void BuildStatusBar(EditorPanelRefs refs)
    {
        var bar = Ui.Fill(refs.Canvas.Transform, "Status Bar", Background, blocksPointer: true);
        // The 100-unit widths and zero positions here and for the key help only last until
        // EditorPanelFit places both labels.
        refs.Status = Ui.Text(bar.Transform, "Status", "", Ui.Top, Vector2.Zero, new Vector2(100f, 72f), 30f, Color.White,
            TextAlign.UpperLeft, outline: false);
        refs.Status.Wrap = true;
        refs.KeyHelp = Ui.Text(bar.Transform, "Key Help", KeyHelp, Ui.Bottom, Vector2.Zero, new Vector2(100f, 58f), 24f, Header,
            TextAlign.LowerLeft, outline: false);
        refs.KeyHelp.Wrap = true;

        // Placed, with the panel's scale, to fit the window once its size is known.
        var fit = refs.Canvas.Object.AddComponent<EditorPanelFit>();
        // All four references are needed: while any is null, EditorPanelFit returns early and the
        // bar stays unplaced.
        fit.canvas = refs.Canvas;
        fit.bar = bar.Rect;
        fit.status = refs.Status;
        fit.help = refs.KeyHelp;
    }

    /// <summary>Every key of the editor, each doing one thing.</summary>
    public const string KeyHelp =
        "Right click places  ·  click selects (Shift adds, drag a box)  ·  drag or arrow keys move (Alt: freely)  ·  W A S D Q E fly  ·  Ctrl+A all  ·  "
        + "Ctrl+C copy  ·  Ctrl+V paste  ·  Ctrl+D duplicate  ·  Del delete  ·  Ctrl+Z undo  ·  Ctrl+Y redo  ·  Ctrl+S save  ·  P play  ·  Esc quit";

    // Anchored position of a box whose top-left corner is at (x, y) from the panel's top-left corner.
    private static Vector2 TopLeftCenter(float x, float y, float width, float height) =>
        new(Margin + x + (width * 0.5f), y - (height * 0.5f));

    /// <summary>
    /// Adds a full-width line of text and lowers y by exactly its height. No gap is included, so a
    /// header sits tight on the row it names.
    /// </summary>
    private static Label Text(Transform panel, string name, string text, ref float y, float height, float size, Color color, TextAlign align)
    {
        var label = Ui.Text(panel, name, text, Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height), size, color, align, outline: false);
        y -= height;
        return label;
    }

    /// <summary>
    /// Leaves y unchanged because several buttons can share a row. Passing textColor also strips
    /// the caption's outline and shadow, provided the button's first child holds the label.
    /// </summary>
    private static Button RowButton(Transform panel, string name, string caption, float x, float width, float y, float height, Color color,
        float fontSize = FontSize, Color? textColor = null)
    {
        var button = Ui.Button(panel, name, caption, Ui.TopLeft, TopLeftCenter(x, y, width, height), new Vector2(width, height), color, fontSize, textColor);
        if (textColor != null && button.Transform.ChildCount > 0 && button.Transform.GetChild(0).Object.GetComponent<Label>() is { } label)
        {
            // Dark captions on light buttons read better without the outline white captions get.
            label.Outline = false;
            label.Shadow = false;
        }

        return button;
    }

    /// <summary>
    /// The caption takes 42% of the row, about 179 of 426 units, and does not move y; Choice fills
    /// the rest at the same height and then moves to the next row.
    /// </summary>
    private static Dropdown LabelledChoice(Transform panel, string name, string caption, ref float y)
    {
        var captionWidth = Inner * 0.42f;
        Ui.Text(panel, name + " Caption Label", caption, Ui.TopLeft, TopLeftCenter(0f, y, captionWidth, Row), new Vector2(captionWidth, Row),
            SmallFont, Color.White, TextAlign.MiddleLeft, outline: false);
        return Choice(panel, name, captionWidth, Inner - captionWidth, ref y);
    }

    private static Dropdown Choice(Transform panel, string name, float x, float width, ref float y)
    {
        var image = Ui.Panel(panel, name, Ui.TopLeft, TopLeftCenter(x, y, width, Row), new Vector2(width, Row), Field,
            cornerRadius: 14f, blocksPointer: true);
        var dropdown = image.Object.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.ItemFontSize = SmallFont;
        dropdown.ItemHeight = 56f;
        var caption = Ui.Text(image.Transform, name + " Caption", "", Ui.Left, new Vector2((width * 0.5f) + 14f, 0f),
            new Vector2(width - 60f, Row), SmallFont + 1f, FieldText, TextAlign.MiddleLeft, outline: false);
        dropdown.CaptionLabel = caption;
        Ui.Text(image.Transform, name + " Arrow", "v", Ui.Right, new Vector2(-26f, 0f), new Vector2(40f, Row), SmallFont, FieldText,
            TextAlign.MiddleCenter, outline: false);
        y -= Row + Gap;
        return dropdown;
    }

    private static Slider LengthSlider(Transform panel, ref float y)
    {
        const float height = 52f;
        // An invisible 52-unit strip takes the pointer, so the slider can be grabbed above and
        // below its 16-unit track.
        var hit = Ui.Panel(panel, "Length Slider", Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height),
            Color.Clear, blocksPointer: true);
        var track = Ui.Panel(hit.Transform, "Track", Ui.Center, Vector2.Zero, new Vector2(Inner, 16f), Palette.Glass, cornerRadius: 8f);
        track.Rect.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, 16f));
        var fill = Ui.Panel(hit.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(0f, 16f), Palette.Sun, cornerRadius: 8f);
        // Pivoted on its left edge and zero wide, so the bar grows rightwards from the start of
        // the track.
        fill.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 16f), new Vector2(0f, 0.5f));
        var handle = Ui.Panel(hit.Transform, "Handle", Ui.Center, Vector2.Zero, new Vector2(44f, 44f), Color.White, ImageShape.Circle);
        handle.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));

        var slider = hit.Object.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.Fill = fill.Rect;
        slider.Handle = handle.Rect;
        slider.MinValue = 0f;
        // Whole values from 0 to 150 over 426 units give about 2.8 units of travel per step.
        slider.MaxValue = 150f;
        slider.WholeNumbers = true;
        y -= height + Gap;
        return slider;
    }

    private static Toggle Switch(Transform panel, string name, string caption, SceneObject target, ref float y)
    {
        const float height = 52f;
        var row = Ui.Panel(panel, name, Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height), Palette.Glass,
            cornerRadius: 14f, blocksPointer: true);
        var box = Ui.Panel(row.Transform, "Box", Ui.Left, new Vector2(34f, 0f), new Vector2(40f, 40f), Field, cornerRadius: 8f);
        var check = Ui.Panel(box.Transform, "Checkmark", Ui.Center, Vector2.Zero, new Vector2(24f, 24f), Palette.Mint, cornerRadius: 5f);
        // The box covers 14 to 54, so the caption starts at 70 and its 346 units end 10 short of
        // the row's right edge.
        Ui.Text(row.Transform, "Caption", caption, Ui.Left, new Vector2(70f + ((Inner - 80f) * 0.5f), 0f), new Vector2(Inner - 80f, height),
            SmallFont, Color.White, TextAlign.MiddleLeft, outline: false);
        var toggle = row.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        toggle.Checkmark = check;
        var toggler = row.Object.AddComponent<Toggler>();
        // The Toggler on the row holds the object to switch, so Build needs no handler for it.
        toggler.obj = target;
        y -= height + Gap;
        return toggle;
    }
}
