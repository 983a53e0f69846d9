/*
 * Creates the pause card in code and wires it to a PauseController, and separately makes the small
 * button that opens it. Build puts the controller on the game manager, gives it the overlay's
 * object and the four buttons, and returns it; what those buttons do is left to the controller.
 * BuildHudButton takes no controller and looks up the shared instance only when pressed, so the
 * two methods can run in either order as long as the instance is set before a press.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The pause overlay (over the race, under the settings panel) and the heads-up pause button.</summary>
public static class PauseOverlayBuilder
{
    public static PauseController Build(Scene scene, Transform gameManager, Transform? root)
    {
        var canvas = Ui.Canvas(scene, "Pause Canvas", 40, root);
        var overlay = Ui.Group(canvas.Transform, "Pause Overlay");
        var scope = overlay.Object.AddComponent<FocusScope>();
        Ui.Fill(overlay.Transform, "Backdrop", Palette.Ink.WithAlpha(0.7f), blocksPointer: true);
        var card = Ui.Panel(overlay.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(760f, 1000f), Palette.Ink.WithAlpha(0.95f), cornerRadius: 56f, blocksPointer: true);
        card.Object.AddComponent<FitToCanvas>();
        var c = card.Transform;
        Ui.Text(c, "Title", "PAUSED", Ui.Center, new Vector2(0f, 370f), new Vector2(700f, 140f), 110f, Color.White);

        // Buttons 130 high are centred 160 apart (190, 30, -130, -290), which leaves 30 units
        // between neighbours.
        var size = new Vector2(560f, 130f);
        // The controller sits on the game manager's object, so switching the overlay's object off
        // does not switch off the controller's.
        var controller = gameManager.Object.AddComponent<PauseController>();
        controller.Overlay = overlay.Object;
        controller.ResumeButton = Ui.Button(c, "Resume Button", "RESUME", Ui.Center, new Vector2(0f, 190f), size, Palette.Mint, 64f);
        controller.RestartButton = Ui.Button(c, "Restart Race Button", "RESTART", Ui.Center, new Vector2(0f, 30f), size, Palette.Sky, 64f);
        controller.SettingsButton = Ui.Button(c, "Settings Button", "SETTINGS", Ui.Center, new Vector2(0f, -130f), size, Palette.Grape, 64f);
        controller.QuitButton = Ui.Button(c, "Quit Button", "QUIT", Ui.Center, new Vector2(0f, -290f), size, Palette.Coral, 64f);
        Ui.Text(c, "Hint", "P or Esc resumes", Ui.Center, new Vector2(0f, -420f), new Vector2(700f, 60f), 40f, Palette.Glass.WithAlpha(0.85f), outline: false);
        scope.Preferred.Add(controller.ResumeButton);
        scope.OnBack = controller.Resume;
        return controller;
    }

    /// <summary>The "II" button in the race's corner, opposite the restart button.</summary>
    public static Button BuildHudButton(Transform hud)
    {
        var button = Ui.Button(hud, "Pause Button", "", Ui.TopRight, new Vector2(-110, -150), new Vector2(130, 130), Palette.Shade);
        // The button has no caption, so the two bars are its icon: centres at -18 and 18 with a
        // width of 22 leave a 14-unit gap.
        Ui.Panel(button.Transform, "Bar Left", Ui.Center, new Vector2(-18, 0), new Vector2(22, 64), Color.White, ImageShape.Rectangle);
        Ui.Panel(button.Transform, "Bar Right", Ui.Center, new Vector2(18, 0), new Vector2(22, 64), Color.White, ImageShape.Rectangle);
        button.OnClick.AddListener(() => PauseController.Instance.Pause());
        return button;
    }
}
