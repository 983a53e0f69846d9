using QuorvelGames;
using Relay.Platform.MathX;

// Size states from the body weight, their captions, and fever on the runner's side.
public sealed partial class PlayerController
{
    // The captions are runs of spaces of these lengths: the popups animate without letters.
    private const string CaptionXS = "      ";
    private const string CaptionS = "     ";
    private const string CaptionM = "      ";
    private const string CaptionL = "     ";
    private const string CaptionXL = "      ";
    private const string CaptionXXL = "       ";
    private const string CaptionThick = "     ";

    private static readonly Color CaptionDefaultColor = new(1f, 1f, 1f, 1f);
    private static readonly Color CaptionXsColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Finds the size state of the body weight; entering a state shows its caption, and THICK starts
    /// fever unless the runner is already in it.
    /// </summary>
    public void CheckButtstate()
    {
        var w = BodyWeight;
        ButtStateAnimation.tm.Color = CaptionDefaultColor;
        if (w <= 14f)
        {
            if (buttState != ButtState.XS)
            {
                ButtStateAnimation.tm.Color = CaptionXsColor;
                ShowCaption(CaptionXS);
            }

            buttState = ButtState.XS;
        }
        else if (w <= 28f)
        {
            EnterSize(ButtState.S, CaptionS);
        }
        else if (w <= 42f)
        {
            // The main runner starts every race in M; it never announces it.
            if (buttState != ButtState.M && !mainPlayer)
            {
                ShowCaption(CaptionM);
            }

            buttState = ButtState.M;
        }
        else if (w <= 56f)
        {
            EnterSize(ButtState.L, CaptionL);
        }
        else if (w <= 70f)
        {
            EnterSize(ButtState.XL, CaptionXL);
        }
        else if (w <= 84f)
        {
            EnterSize(ButtState.XXL, CaptionXXL);
        }
        else
        {
            if (playerState != PlayerState.Fever)
            {
                GameManager.Instance.feverTimer = GameManager.Instance.feverTime;
                ShowCaption(CaptionThick);
                CameraEffectManager.Instance.StartPartyEffect();
            }

            playerState = PlayerState.Fever;
            buttState = ButtState.THICK;
        }
    }

    /// <summary>Fever ran out: back to running at the top of L.</summary>
    public void ExitFeverState()
    {
        playerState = PlayerState.Moving;
        BodyWeight = 56f;
        CheckButtstate();
        AudioManager.Instance?.Play(GameSound.FeverEnd);
    }

    private void EnterSize(ButtState state, string caption)
    {
        if (buttState != state)
        {
            ShowCaption(caption);
        }

        buttState = state;
    }

    /// <summary>
    /// Shows a size caption: the template takes the text (its colour was set just before), then a copy of
    /// it rides along under the runner, so earlier copies keep what they showed.
    /// </summary>
    private void ShowCaption(string text)
    {
        ButtStateAnimation.tm.Text = text;
        mSizeCaptions!.Show();
    }

    private void ShowBalloonCaption(string text, Color color)
    {
        BaloonTextAnimation.tm.Color = color;
        BaloonTextAnimation.tm.Text = text;
        mBalloonCaptions!.Show();
    }
}
