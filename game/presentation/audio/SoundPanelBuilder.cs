using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The start screen's sound button and the small panel it opens with the volume rows.</summary>
public static class SoundPanelBuilder
{
    /// <summary>
    /// Puts the button on <paramref name="startScreen"/> at <paramref name="buttonPosition"/> (from the top left
    /// corner) and the modal panel under <paramref name="overlayParent"/>; returns the panel's root.
    /// </summary>
    public static SceneObject Build(Transform startScreen, Transform overlayParent, Vector2 buttonPosition, out Button button)
    {
        var root = Ui.Group(overlayParent, "Sound Panel", active: false);
        var panel = root.Object.AddComponent<SoundPanel>();
        panel.Screen = startScreen.Object;
        panel.Scope = root.Object.AddComponent<FocusScope>();

        // Modal: nothing under the panel takes a tap while it is up.
        Ui.Fill(root.Transform, "Backdrop", Palette.Ink.WithAlpha(0.72f), blocksPointer: true);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0f, 40f), new Vector2(920f, 980f), Color.White, cornerRadius: 64f, blocksPointer: true);
        var c = card.Transform;
        Ui.Text(c, "Title", "SOUND", Ui.Center, new Vector2(0f, 380f), new Vector2(860f, 110f), 84f, Palette.Ink, outline: false);
        VolumeRows.Build(c, 220f);
        var done = Ui.Button(c, "Done Button", "DONE", Ui.Center, new Vector2(0f, -370f), new Vector2(480f, 140f), Palette.Mint, 68f);
        done.OnClick.AddListener(panel.Close);
        panel.Scope.Preferred.Add(done);

        button = Ui.Button(startScreen, "Sound Button", "SOUND", Ui.TopLeft, buttonPosition, new Vector2(280f, 110f), Palette.Shade, 54f, Palette.Sun);
        button.OnClick.AddListener(() => panel.Open(startScreen.Object));
        return root.Object;
    }
}
