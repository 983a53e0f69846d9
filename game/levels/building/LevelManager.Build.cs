/*
 * Readies the current level for play; when its ID has no record, the label, restart flag and input
 * stay as they were.
 */
namespace QuorvelGames;

/// <summary>Building the current level's track and tearing it down.</summary>
public sealed partial class LevelManager
{
    public void CreateLevel()
    {
        var record = GetLevel(GetCurrentLevelID());
        if (record == null)
        {
            return;
        }

        if (LevelText != null)
        {
            LevelText.Text = CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        mGameIsRestartable = true;
        InputManager.InputEnabled = true;
        // Takes the record's ID, not the number on the label: ID 1, unless already marked shown,
        // hides the start button and opens the swipe hand.
        GameManager.Instance.TutorialManager.CheckTutorial(record.LevelID);
    }
}
