using System.Globalization;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>Shows the tutorial hands, each once per installation, and freezes the game for the launch hand.</summary>
public sealed class TutorialManager : Component
{
    private const string LaunchKey = "tutorial_launch";

    /// <summary>One hand per <see cref="TutorialAnims"/> value, in that order.</summary>
    public List<SceneObject> anims = new();

    /// <summary>Shows the swipe-to-run hand the first time the level with ID 1 is built.</summary>
    public void CheckTutorial(int levelID)
    {
        if (levelID == 1 && !GetTutorial(levelID))
        {
            StartUI.Instance.TapToStartButton.Object.SetActive(false);
            OpenAnim(TutorialAnims.SWIPE_TO_RUN);
        }
    }

    private const string FirstLevelKey = "tutorial1";

    /// <summary>True when that level's tutorial was shown before; otherwise marks it shown.</summary>
    public bool GetTutorial(int levelID)
    {
        // The first level's key is asked for at every build of it: made once.
        var key = levelID == 1 ? FirstLevelKey : "tutorial" + levelID.ToString(CultureInfo.InvariantCulture);
        if (Settings.GetInt(key, 0) != 0)
        {
            return true;
        }

        Settings.SetInt(key, 1);
        return false;
    }

    public void OpenAnim(TutorialAnims val)
    {
        for (var i = 0; i < anims.Count; i++)
        {
            anims[i].SetActive(i == (int)val);
        }
    }

    public void TriggerLaunchTutorial()
    {
        if (CheckLaunchTutorial())
        {
            return;
        }

        OpenAnim(TutorialAnims.CLICK_TO_LAUNCH);
        Time.TimeScale = 0f;
        Settings.SetInt(LaunchKey, 1);
    }

    public bool CheckLaunchTutorial() => Settings.GetInt(LaunchKey, 0) != 0;

    public void CloseTriggerLaunch()
    {
        if (anims.Count > (int)TutorialAnims.CLICK_TO_LAUNCH)
        {
            anims[(int)TutorialAnims.CLICK_TO_LAUNCH].SetActive(false);
        }
    }

    public void Close()
    {
        Time.TimeScale = 1f;
        for (var i = 0; i < anims.Count; i++)
        {
            anims[i].SetActive(false);
        }
    }

    public void TapToStart_ClickIt() => StartUI.Instance.TapToStart_OnClick();

    public void SwipeHand() => OpenAnim(TutorialAnims.SWIPE);

    public void HoldHand() => OpenAnim(TutorialAnims.HOLD);

    public void RotateHand() => OpenAnim(TutorialAnims.ROTATE);

    public void SwipeDownHand() => OpenAnim(TutorialAnims.SWIPEDOWN);

    public void InfinityHand() => OpenAnim(TutorialAnims.INFINITY);
}
