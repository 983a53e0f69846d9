/*
 * One flag, Visible, drives the whole dialog: Show raises it, Update reads input only while it is
 * set, and Draw paints only then. Update and Draw each rebuild the rectangles from the letterbox
 * through Layout, so clicks match the drawn buttons only when both get the same box. Update merely
 * reports the choice; ending the run is left to the caller.
 */
using System.Numerics;
using Raylib_cs;

namespace Relay.Window;

/// <summary>
/// The "Quit?" question the window asks when Escape is pressed, so a stray key never ends a run. Y, Enter or
/// a click on "Yes" quits; N, Escape or a click on "No" goes back to the game, which waits meanwhile.
/// </summary>
internal sealed class QuitConfirm
{
    private readonly Utf8Text _question = new();
    private readonly Utf8Text _yes = new();
    private readonly Utf8Text _no = new();
    private readonly Utf8Text _hint = new();

    public QuitConfirm()
    {
        _question.Set("Quit?");
        _yes.Set("Yes");
        _no.Set("No");
        _hint.Set("Y / N");
    }

    public bool Visible { get; private set; }

    /// <summary>
    /// An Escape press still counts as down for the rest of its frame, so an Update after Show in
    /// that same frame would hide the question again.
    /// </summary>
    public void Show() => Visible = true;

    /// <summary>Reads this frame's keys and clicks; true when the player chose to quit.</summary>
    public bool Update(in Letterbox box, KeyPresses keys)
    {
        if (!Visible)
        {
            return false;
        }

        // Yes is tested first, so Y and N going down in one frame quit. Visible stays true on this
        // path.
        if (keys.WentDown(KeyboardKey.Y) || keys.WentDown(KeyboardKey.Enter) || keys.WentDown(KeyboardKey.KpEnter))
        {
            return true;
        }

        if (keys.WentDown(KeyboardKey.N) || keys.WentDown(KeyboardKey.Escape) || keys.WentDown(KeyboardKey.Backspace))
        {
            Visible = false;
            return false;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // The rectangles are in window pixels, as is the mouse position, so the point needs no
            // mapping to the picture. A click outside both buttons leaves the question up.
            Layout(box, out _, out var yes, out var no);
            var mouse = Raylib.GetMousePosition();
            if (Raylib.CheckCollisionPointRec(mouse, yes))
            {
                return true;
            }

            if (Raylib.CheckCollisionPointRec(mouse, no))
            {
                Visible = false;
            }
        }

        return false;
    }

    /// <summary>Draws over the whole window (between BeginDrawing and EndDrawing).</summary>
    public void Draw(in Letterbox box, FontSet fonts, int windowWidth, int windowHeight)
    {
        if (!Visible)
        {
            return;
        }

        // Sized by the window rather than the box, so the bars are dimmed too.
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Color(20, 24, 40, 150));
        Layout(box, out var panel, out var yes, out var no);
        Raylib.DrawRectangleRounded(panel, 0.25f, 8, new Color(255, 255, 255, 245));
        var big = panel.Height * 0.26f;
        var font = fonts.For(big);
        Centered(_question, font, big, new Vector2(panel.X + (panel.Width * 0.5f), panel.Y + (panel.Height * 0.24f)), new Color(60, 64, 92, 255));
        Button(yes, _yes, fonts, new Color(255, 120, 150, 255));
        Button(no, _no, fonts, new Color(110, 200, 170, 255));
        var small = panel.Height * 0.1f;
        Centered(_hint, fonts.For(small), small, new Vector2(panel.X + (panel.Width * 0.5f), panel.Y + (panel.Height * 0.9f)), new Color(140, 144, 170, 255));
    }

    private static void Button(Rectangle r, Utf8Text label, FontSet fonts, Color color)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 8, color);
        var size = r.Height * 0.5f;
        Centered(label, fonts.For(size), size, new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)), Color.White);
    }

    private static void Centered(Utf8Text text, Font font, float size, Vector2 center, Color color)
    {
        // Measured with the font and size it is drawn with; otherwise half the extent would not
        // centre it.
        var extent = text.Measure(font, size);
        text.Draw(font, center - (extent * 0.5f), size, color);
    }

    private static void Layout(in Letterbox box, out Rectangle panel, out Rectangle yes, out Rectangle no)
    {
        // Everything scales from the box's width: 1000 gives a panel of 700 by 385 and buttons 252
        // wide, starting 70 and 378 from its left edge, with a gap of 56.
        var width = box.Width * 0.7f;
        var height = width * 0.55f;
        panel = new Rectangle(box.X + ((box.Width - width) * 0.5f), box.Y + ((box.Height - height) * 0.5f), width, height);
        var buttonWidth = width * 0.36f;
        var buttonHeight = height * 0.26f;
        var y = panel.Y + (height * 0.5f);
        yes = new Rectangle(panel.X + (width * 0.1f), y, buttonWidth, buttonHeight);
        no = new Rectangle(panel.X + width - (width * 0.1f) - buttonWidth, y, buttonWidth, buttonHeight);
    }
}
