using System.Numerics;
using Relay.Platform.Core;
using StudioQuorvel;

namespace QuorvelGames;

/// <summary>
/// Builds the end screen's widgets under the end screen object, the coin counter of the menus, the coin
/// reward display, the rating control and the win confetti.
/// </summary>
public static class EndScreenBuilder
{
    /// <summary>Fills the end screen object (which carries <see cref="EndUI"/>) and sets the game manager's confetti.</summary>
    public static void Build(EndUI endUi, GameSceneRefs refs)
    {
        var root = endUi.Transform;
        var menu = root.Parent ?? root;
        Ui.Fill(root, "Backdrop", Palette.Ink.WithAlpha(0.62f), blocksPointer: true);
        endUi.WinContent = WinContentBuilder.Build(root, endUi);
        endUi.FailContent = FailContentBuilder.Build(root, endUi);

        var counter = refs.GameManager.StartCurrency ?? CoinDisplayBuilder.BuildCounter(menu);
        endUi.CurrencyRewards = new[] { CoinDisplayBuilder.BuildRewardDisplay(menu, counter) };

        // Drawn over both menu screens, in this order: the counter, the coins flying into it, the rating panel.
        ToFront(counter.Transform);
        ToFront(endUi.CurrencyRewards[0].Transform);
        var review = menu.Object.GetComponentInChildren<InAppReviewController>(includeInactive: true);
        if (review != null)
        {
            ToFront(review.Transform);
        }

        if (refs.Camera != null)
        {
            refs.GameManager.LevelEndConfetti = ConfettiBuilder.Build(refs.Camera.Transform);
        }
    }

    /// <summary>
    /// The coin counter at the top of the menus (built beside the start screen, so the end screen shows it too)
    /// and the start screen's star button with the rating panel; its balance is reported at start-up. The panel
    /// goes under <paramref name="panels"/> when given (a canvas above the tutorial hands), else beside the counter.
    /// </summary>
    public static CurrencyInstance? BuildStartCounter(Transform startScreen, Transform? panels = null)
    {
        var menu = startScreen.Parent ?? startScreen;
        var counter = CoinDisplayBuilder.BuildCounter(menu);
        var settings = AdsSettings.ForScene(startScreen.Object.Scene);
        RateUsBuilder.Build(startScreen, panels ?? menu, settings.StoreLink, new Vector2(110f, -150f));
        return counter;
    }

    private static void ToFront(Transform t)
    {
        if (t.Parent != null)
        {
            t.SetSiblingIndex(t.Parent.ChildCount - 1);
        }
    }
}
