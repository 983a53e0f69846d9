using Relay.Platform;

namespace QuorvelGames;

/// <summary>A coin counter on screen bound to one stored-settings key.</summary>
public sealed class CurrencyInstance : Component
{
    public Label? coinText;
    public Image? CurrencyIcon;
    public int DefaultStart;
    public string coinString = "COIN";

    public int GetCoin() => Settings.GetInt(coinString, DefaultStart);

    public void SetCoin(int val, bool anim)
    {
        var balance = GetCoin() + val;
        Settings.SetInt(coinString, balance);
        if (coinText != null)
        {
            coinText.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
