using Relay.Platform;

namespace QuorvelGames;

/// <summary>The end screen: place and payout after a win, second chance and retry after a failure.</summary>
public sealed class EndUI : Component
{
    public RemotedCurrencyRewardManager[] CurrencyRewards = Array.Empty<RemotedCurrencyRewardManager>();
    public bool IsWin;
    public int MyPlace;

    public void SetContent(int place, bool isWin)
    {
        IsWin = isWin;
        MyPlace = Math.Clamp(place, 1, 4);
    }

    public void SetButtonsInteractable(bool interactable)
    {
    }

    public void GiveCoinReward()
    {
    }

    public IEnumerator<Wait> DelayedSecondChance()
    {
        yield break;
    }
}
