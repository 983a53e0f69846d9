using System.Numerics;
using QuorvelGames;
using Relay.Platform;

namespace LevelEditor;

/// <summary>
/// Builds the editor's side panel down the left edge. The canvas follows the window's height, so the panel
/// fits any window from phone portrait to desktop landscape.
/// </summary>
public static class EditorPanel
{
    public const float Width = 470f;
    private const float Margin = 22f;
    private const float Inner = Width - (2f * Margin);
    private const float Gap = 12f;
    private const float FontSize = 34f;
    private const float SmallFont = 27f;

    private static readonly Color Background = new(0.08f, 0.1f, 0.2f, 0.86f);
    private static readonly Color Field = new(0.93f, 0.95f, 1f);
    private static readonly Color FieldText = Palette.Ink;
    private static readonly Color Header = new(0.65f, 0.75f, 1f);

    public static EditorPanelRefs Build(Scene scene, Transform parent, SceneObject triggerVolumes, SceneObject laneGuides)
    {
        var refs = new EditorPanelRefs();
        refs.Canvas = Ui.Canvas(scene, "Editor Canvas", 30, parent);
        refs.Canvas.HeightWeight = 1f;

        var panelImage = Ui.Fill(refs.Canvas.Transform, "Editor Panel", Background, blocksPointer: true);
        panelImage.Rect.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(Width * 0.5f, 0f), new Vector2(Width, 0f));
        var panel = panelImage.Transform;
        var y = -Margin;

        Text(panel, "Title", "LEVEL EDITOR", ref y, 64f, 46f, Color.White, TextAlign.MiddleLeft);
        refs.LevelInfo = Text(panel, "Level Info", "", ref y, 44f, SmallFont, Header, TextAlign.MiddleLeft);

        y -= Gap;
        Text(panel, "Add Header", "ADD PLATFORM", ref y, 40f, SmallFont, Header, TextAlign.MiddleLeft);
        var third = (Inner - (2f * Gap)) / 3f;
        refs.AddStart = RowButton(panel, "Add Start", "Start", 0f, third, y, 72f, Palette.Mint);
        refs.AddMiddle = RowButton(panel, "Add Middle", "Middle", third + Gap, third, y, 72f, Palette.Sky);
        refs.AddEnd = RowButton(panel, "Add End", "End", 2f * (third + Gap), third, y, 72f, Palette.Grape);
        y -= 72f + Gap;

        Text(panel, "Grade Caption", "Balloon grade", ref y, 40f, SmallFont, Color.White, TextAlign.MiddleLeft);
        refs.Grade = Choice(panel, "Grade", ref y);
        refs.Grade.AddOption(nameof(BaloonHardness.Easy));
        refs.Grade.AddOption(nameof(BaloonHardness.Medium));
        refs.Grade.AddOption(nameof(BaloonHardness.Hard));

        refs.LengthCaption = Ui.Text(panel, "Length Caption", "Length", Ui.TopLeft, TopLeftCenter(0f, y, Inner * 0.7f, 40f),
            new Vector2(Inner * 0.7f, 40f), SmallFont, Color.White, TextAlign.MiddleLeft, outline: false);
        var readOut = Ui.Text(panel, "Length Value", "0", Ui.TopLeft, TopLeftCenter(Inner * 0.7f, y, Inner * 0.3f, 40f),
            new Vector2(Inner * 0.3f, 40f), FontSize, Palette.Sun, TextAlign.MiddleRight, outline: false);
        y -= 40f + 4f;
        refs.Length = LengthSlider(panel, ref y);
        refs.LengthInfo = refs.Length.Object.AddComponent<InfoSlider>();
        refs.LengthInfo.valueText = readOut;

        y -= Gap;
        Text(panel, "Object Header", "OBJECTS", ref y, 40f, SmallFont, Header, TextAlign.MiddleLeft);
        var objects = Choice(panel, "Object List", ref y);
        objects.ItemHeight = 52f;
        refs.Objects = objects.Object.AddComponent<ObjectDropdown>();
        Text(panel, "Object Hint", "Right click on the track to place it", ref y, 36f, SmallFont - 3f, Header, TextAlign.MiddleLeft);

        y -= Gap;
        refs.Delete = RowButton(panel, "Delete", "Delete", 0f, third, y, 68f, Palette.Coral, SmallFont);
        refs.Undo = RowButton(panel, "Undo", "Undo", third + Gap, third, y, 68f, Palette.Shade, SmallFont);
        refs.Redo = RowButton(panel, "Redo", "Redo", 2f * (third + Gap), third, y, 68f, Palette.Shade, SmallFont);
        y -= 68f + Gap;

        y -= Gap;
        Text(panel, "Helpers Header", "HELPERS", ref y, 40f, SmallFont, Header, TextAlign.MiddleLeft);
        refs.TriggerVolumes = Switch(panel, "Trigger Volumes Toggle", "Trigger volumes", triggerVolumes, ref y);
        refs.LaneGuides = Switch(panel, "Lane Guides Toggle", "Lane guides", laneGuides, ref y);

        // Every pickup has a volume; shown all the time they hide the track, so they start hidden.
        refs.TriggerVolumes.SetIsOnWithoutNotify(false);

        y -= Gap;
        Text(panel, "File Header", "LEVEL FILE", ref y, 40f, SmallFont, Header, TextAlign.MiddleLeft);
        const float arrow = 70f;
        const float load = 150f;
        var choice = Inner - load - (2f * arrow) - (3f * Gap);
        refs.PreviousLevel = RowButton(panel, "Previous Level", "<", 0f, arrow, y, 68f, Palette.Shade);
        refs.LevelChoice = Ui.Text(panel, "Level Choice", "", Ui.TopLeft, TopLeftCenter(arrow + Gap, y, choice, 68f),
            new Vector2(choice, 68f), FontSize, Color.White, TextAlign.MiddleCenter, outline: false);
        refs.NextLevel = RowButton(panel, "Next Level", ">", arrow + choice + (2f * Gap), arrow, y, 68f, Palette.Shade);
        refs.Load = RowButton(panel, "Load", "Load", Inner - load, load, y, 68f, Palette.Sky, SmallFont);
        y -= 68f + Gap;
        var half = (Inner - Gap) * 0.5f;
        refs.Save = RowButton(panel, "Save", "Save", 0f, half, y, 76f, Palette.Mint);
        refs.Play = RowButton(panel, "Play", "Play (P)", half + Gap, half, y, 76f, Palette.Sun, FontSize, Palette.Ink);
        y -= 76f + Gap;

        refs.Status = Text(panel, "Status", "", ref y, 150f, SmallFont - 1f, Color.White, TextAlign.UpperLeft);
        refs.Status.Wrap = true;
        var help = Ui.Text(panel, "Key Help",
            "W S A D Q E fly   Ctrl+Z undo   Ctrl+Y redo   Del delete   Ctrl+S save   P play   Esc back to the editor",
            Ui.Bottom, new Vector2(0f, 90f), new Vector2(Inner, 150f), SmallFont - 5f, Header, TextAlign.LowerLeft, outline: false);
        help.Wrap = true;
        return refs;
    }

    // Anchored position of a box whose top-left corner is at (x, y) from the panel's top-left corner.
    private static Vector2 TopLeftCenter(float x, float y, float width, float height) =>
        new(Margin + x + (width * 0.5f), y - (height * 0.5f));

    private static Label Text(Transform panel, string name, string text, ref float y, float height, float size, Color color, TextAlign align)
    {
        var label = Ui.Text(panel, name, text, Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height), size, color, align, outline: false);
        y -= height;
        return label;
    }

    private static Button RowButton(Transform panel, string name, string caption, float x, float width, float y, float height, Color color,
        float fontSize = FontSize, Color? textColor = null) =>
        Ui.Button(panel, name, caption, Ui.TopLeft, TopLeftCenter(x, y, width, height), new Vector2(width, height), color, fontSize, textColor);

    private static Dropdown Choice(Transform panel, string name, ref float y)
    {
        const float height = 64f;
        var image = Ui.Panel(panel, name, Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height), Field,
            cornerRadius: 14f, blocksPointer: true);
        var dropdown = image.Object.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.ItemFontSize = SmallFont;
        dropdown.ItemHeight = 56f;
        var caption = Ui.Text(image.Transform, name + " Caption", "", Ui.Left, new Vector2((Inner * 0.5f) + 18f, 0f),
            new Vector2(Inner - 70f, height), SmallFont + 2f, FieldText, TextAlign.MiddleLeft, outline: false);
        dropdown.CaptionLabel = caption;
        Ui.Text(image.Transform, name + " Arrow", "v", Ui.Right, new Vector2(-30f, 0f), new Vector2(40f, height), SmallFont, FieldText,
            TextAlign.MiddleCenter, outline: false);
        y -= height + Gap;
        return dropdown;
    }

    private static Slider LengthSlider(Transform panel, ref float y)
    {
        const float height = 56f;
        var hit = Ui.Panel(panel, "Length Slider", Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height),
            Color.Clear, blocksPointer: true);
        var track = Ui.Panel(hit.Transform, "Track", Ui.Center, Vector2.Zero, new Vector2(Inner, 16f), Palette.Glass, cornerRadius: 8f);
        track.Rect.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, 16f));
        var fill = Ui.Panel(hit.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(0f, 16f), Palette.Sun, cornerRadius: 8f);
        fill.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 16f), new Vector2(0f, 0.5f));
        var handle = Ui.Panel(hit.Transform, "Handle", Ui.Center, Vector2.Zero, new Vector2(44f, 44f), Color.White, ImageShape.Circle);
        handle.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));

        var slider = hit.Object.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.Fill = fill.Rect;
        slider.Handle = handle.Rect;
        slider.MinValue = 0f;
        slider.MaxValue = 150f;
        slider.WholeNumbers = true;
        y -= height + Gap;
        return slider;
    }

    private static Toggle Switch(Transform panel, string name, string caption, SceneObject target, ref float y)
    {
        const float height = 56f;
        var row = Ui.Panel(panel, name, Ui.TopLeft, TopLeftCenter(0f, y, Inner, height), new Vector2(Inner, height), Palette.Glass,
            cornerRadius: 14f, blocksPointer: true);
        var box = Ui.Panel(row.Transform, "Box", Ui.Left, new Vector2(34f, 0f), new Vector2(40f, 40f), Field, cornerRadius: 8f);
        var check = Ui.Panel(box.Transform, "Checkmark", Ui.Center, Vector2.Zero, new Vector2(24f, 24f), Palette.Mint, cornerRadius: 5f);
        Ui.Text(row.Transform, "Caption", caption, Ui.Left, new Vector2(70f + ((Inner - 80f) * 0.5f), 0f), new Vector2(Inner - 80f, height),
            SmallFont, Color.White, TextAlign.MiddleLeft, outline: false);
        var toggle = row.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        toggle.Checkmark = check;
        var toggler = row.Object.AddComponent<Toggler>();
        toggler.obj = target;
        y -= height + Gap;
        return toggle;
    }
}
