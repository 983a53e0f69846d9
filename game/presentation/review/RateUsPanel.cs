using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Review;
using Relay.Platform.Ui;

namespace StudioQuorvel;

/// <summary>
/// The rating panel: a row of stars and a submit button. Four stars or more send the player to the game's
/// page in the store; any rating closes the panel. It starts empty every time it is shown.
/// </summary>
public sealed class RateUsPanel : Component
{
    public int rate;
    public Button button = null!;

    /// <summary>The filled star images, from the first star.</summary>
    public List<SceneObject> stars = new();

    /// <summary>The star buttons (wired when the panel is built).</summary>
    public List<SceneObject> buttons = new();

    /// <summary>The game's store page (configuration).</summary>
    public string StoreLink = "";

    [NotCopied]
    public IUrlOpener? Opener;

    public void FillStar(int val)
    {
        rate = val;
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(i < val);
        }

        if (rate > 0)
        {
            button.Interactable = true;

            // Each star rings a step higher.
            AudioManager.Instance?.Play(GameSound.Star, MathF.Pow(1.1225f, val - 1));
        }
    }

    public void ButtonClick()
    {
        if (rate > 3)
        {
            (Opener ??= new DesktopUrlOpener(Log)).Open(StoreLink);
        }

        Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        button.Interactable = false;
        FillStar(0);
    }
}
