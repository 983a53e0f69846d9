using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Gives a rewarded button its look (<see cref="RewardedButtonLook"/>) and the note it shows while no video is ready.</summary>
internal static class RewardedNote
{
    public const string Text = "NO VIDEO RIGHT NOW";

    public static RewardedButtonLook Add(Button button, Vector2 buttonSize)
    {
        var look = button.Object.AddComponent<RewardedButtonLook>();

        // A pill on the button's lower edge, so it needs no room of its own on the shortest screens.
        var note = Ui.Panel(button.Transform, "Unavailable Note", Ui.Center, new Vector2(0f, -buttonSize.Y * 0.5f), new Vector2(560f, 64f), Palette.Ink,
            cornerRadius: 32f);
        Ui.Text(note.Transform, "Caption", Text, Ui.Center, Vector2.Zero, new Vector2(540f, 60f), 38f, Color.White, outline: false);
        note.Object.SetActive(false);
        look.UnavailableNote = note.Object;
        return look;
    }
}
