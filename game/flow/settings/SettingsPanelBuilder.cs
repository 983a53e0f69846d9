/*
 * Builds the settings panel's objects and fills in the fields SettingsPanel works with, leaving
 * behaviour to that class. A single cursor, y, starts near the card's top and moves down through
 * the comfort column and on into the keys column, so the positions suit the stacked layout, where
 * both columns sit at the card's centre. SettingsLayout then shifts whole columns for a wide
 * window, using constants that must agree with the positions produced here.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Lays out the settings panel on its own canvas, above the screens and the pause overlay.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// A step of 96 with rows 86 high leaves a 10-unit gap between rows.
    /// </summary>
    private const float RowHeight = 86f;
    private const float RowStep = 96f;
    /// <summary>
    /// Labels 420 wide centred here span -440 to -20, and value buttons 440 wide centred at 250
    /// span 30 to 470, so both fit in a 1000-unit column.
    /// </summary>
    private const float LabelX = -230f;
    private const float ValueX = 250f;

    public static SettingsPanel Build(Scene scene, Transform? root)
    {
        var canvas = Ui.Canvas(scene, "Settings Canvas", 50, root);
        var host = canvas.Object;
        // The component goes on the canvas object and the visible group becomes Root, so hiding
        // the group leaves the component running.
        var panel = host.AddComponent<SettingsPanel>();
        var group = Ui.Group(canvas.Transform, "Settings Panel");
        panel.Root = group.Object;
        panel.Scope = group.Object.AddComponent<FocusScope>();

        Ui.Fill(group.Transform, "Backdrop", Palette.Ink.WithAlpha(0.8f), blocksPointer: true);
        var card = Ui.Panel(group.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1000f, 1780f), Palette.Ink.WithAlpha(0.96f), cornerRadius: 56f, blocksPointer: true);
        card.Object.AddComponent<FitToCanvas>();
        var layout = card.Object.AddComponent<SettingsLayout>();
        layout.Card = card.Rect;
        // Equals the title height SettingsLayout computes for the tall card: 1780 / 2 - 90 = 800.
        var y = 800f;
        layout.Title = Ui.Text(card.Transform, "Title", "SETTINGS", Ui.Center, new Vector2(0f, y), new Vector2(900f, 110f), 88f, Color.White).Rect;

        // Two columns, stacked in a tall window and side by side in a wide one.
        layout.Comfort = Ui.Box(card.Transform, "Comfort Column", Ui.Center, Vector2.Zero, new Vector2(1000f, 10f));
        layout.Keys = Ui.Box(card.Transform, "Keys Column", Ui.Center, Vector2.Zero, new Vector2(1000f, 10f));
        var c = layout.Comfort.Transform;
        y -= 110f;
        // Centred at 690 and 70 high, this heading has its top at 725, the value of
        // SettingsLayout.ComfortTop; moving it means changing that constant too.
        Section(c, "SOUND", y);
        y -= 80f;
        panel.MuteButton = Ui.Button(c, "Mute Button", "SOUND ON", Ui.Center, new Vector2(-230f, y), new Vector2(420f, RowHeight), SettingsPanel.OffColor, 46f);
        panel.VolumesButton = Ui.Button(c, "Volumes Button", "VOLUMES", Ui.Center, new Vector2(230f, y), new Vector2(420f, RowHeight), Palette.Grape, 46f);

        y -= 90f;
        Section(c, "COMFORT", y);
        y -= 80f;
        // The captions given here and in Switch are only initial; SettingsPanel.Refresh replaces
        // them when the panel opens.
        panel.ShakeButton = Switch(c, "Screen Shake", "SCREEN SHAKE", y);
        y -= RowStep;
        panel.MotionButton = Switch(c, "Reduce Motion", "REDUCE MOTION", y);
        y -= RowStep;
        panel.ContrastButton = Switch(c, "High Contrast", "HIGH CONTRAST", y);
        y -= RowStep;
        panel.TextButton = Switch(c, "Text Size", "TEXT SIZE", y);
        y -= RowStep;
        panel.FullscreenButton = Switch(c, "Display", "DISPLAY", y);

        y -= 90f;
        // The cursor is not reset for the second column. Its heading lands at 56 - 90 = -34, with
        // its top at 1, which is SettingsLayout.KeysTop; adding or removing a comfort row shifts
        // this and the constant has to follow.
        c = layout.Keys.Transform;
        Section(c, "KEYS AND GAMEPAD", y);
        y -= 80f;
        // Six rows bring the bottom buttons' lower edge to -835, against the tall card's edge at
        // -890. A seventh action would add 96 and run past the card.
        foreach (var action in SettingsPanel.RebindableActions)
        {
            var name = ActionMap.Name(action).ToUpperInvariant();
            Ui.Text(c, name + " Label", name, Ui.Center, new Vector2(LabelX, y), new Vector2(420f, RowHeight), 46f, Color.White, TextAlign.MiddleLeft, outline: false);
            // The button's own caption is empty because the row shows two labels of its own: keys
            // above, gamepad below.
            var button = Ui.Button(c, name + " Keys", "", Ui.Center, new Vector2(ValueX, y), new Vector2(440f, RowHeight), SettingsPanel.OffColor);
            var keys = Ui.Text(button.Transform, "Keys", "", Ui.Center, new Vector2(0f, 14f), new Vector2(420f, 50f), 40f, Color.White, outline: false);
            var pad = Ui.Text(button.Transform, "Pad", "", Ui.Center, new Vector2(0f, -26f), new Vector2(420f, 32f), 28f, Palette.Sun, outline: false);
            // Added together on each pass, so a row has the same index in the three lists as in
            // RebindableActions.
            panel.KeyButtons.Add(button);
            panel.KeyLabels.Add(keys);
            panel.PadLabels.Add(pad);
            y -= RowStep;
        }

        // The loop has already stepped one row past the last, to -690, so adding 20 pulls the
        // message up closer to the rows.
        panel.Message = Ui.Text(c, "Message", "", Ui.Center, new Vector2(0f, y + 20f), new Vector2(920f, 60f), 40f, Palette.Sun, outline: false);
        y -= 90f;
        panel.ResetKeysButton = Ui.Button(c, "Reset Keys Button", "RESET KEYS", Ui.Center, new Vector2(-230f, y), new Vector2(420f, 110f), Palette.Grape, 54f);
        panel.CloseButton = Ui.Button(c, "Close Settings Button", "CLOSE", Ui.Center, new Vector2(230f, y), new Vector2(420f, 110f), Palette.Mint, 54f);
        // The same button that SettingsPanel.Open focuses.
        panel.Scope.Preferred.Add(panel.ShakeButton);
        return panel;
    }

    private static void Section(Transform card, string title, float y) =>
        Ui.Text(card, title + " Section", title, Ui.Center, new Vector2(0f, y), new Vector2(920f, 70f), 50f, Palette.Sun, TextAlign.MiddleLeft, outline: false);

    private static Button Switch(Transform card, string name, string caption, float y)
    {
        Ui.Text(card, name + " Label", caption, Ui.Center, new Vector2(LabelX, y), new Vector2(420f, RowHeight), 46f, Color.White, TextAlign.MiddleLeft, outline: false);
        return Ui.Button(card, name + " Button", "OFF", Ui.Center, new Vector2(ValueX, y), new Vector2(440f, RowHeight), SettingsPanel.OffColor, 46f);
    }
}
