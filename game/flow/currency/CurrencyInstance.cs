using System.Globalization;
using Relay.Platform.Core;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>A coin counter on screen bound to one stored-settings key: reads, adds to and shows the balance.</summary>
public sealed class CurrencyInstance : Component
{
    public Label? coinText;
    public Image? CurrencyIcon;
    public int DefaultStart;
    public string coinString = "COIN";

    [NotCopied]
    private TweenHandle _counting;

    [NotCopied]
    private Action<float>? _showCounting;

    [NotCopied]
    private int _countingShown = int.MinValue;

    public int GetCoin() => Settings.GetInt(coinString, DefaultStart);

    /// <summary>Adds <paramref name="val"/> (negative lowers it) to the stored balance and shows the new balance at once.</summary>
    public void SetCoin(int val, bool anim)
    {
        _ = anim;
        var balance = (int)Math.Clamp((long)GetCoin() + val, int.MinValue, int.MaxValue);
        Settings.SetInt(coinString, balance);
        _counting.Stop();
        coinText?.SetNumber(balance);
    }

    /// <summary>Shows the balance; with <paramref name="anim"/> counts to it from the number shown over a second.</summary>
    public void UpdateCoin(bool anim)
    {
        if (coinText == null)
        {
            return;
        }

        _counting.Stop();
        var balance = GetCoin();
        if (!anim)
        {
            coinText.SetNumber(balance);
            return;
        }

        var from = float.TryParse(coinText.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown) ? shown : 0f;
        _showCounting ??= ShowCounting;
        _countingShown = int.MinValue;
        _counting = Scene.Tweens.Value(from, balance, 1f, _showCounting).BindTo(this);
    }

    public bool IsBuyable(int price) => GetCoin() >= price;

    protected override void OnEnable() => UpdateCoin(false);

    private void ShowCounting(float value)
    {
        // A new text only when the shown whole number changes.
        var whole = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        if (whole != _countingShown && coinText != null)
        {
            _countingShown = whole;
            coinText.SetNumber(whole);
        }
    }
}
