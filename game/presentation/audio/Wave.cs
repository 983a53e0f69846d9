namespace QuorvelGames;

/// <summary>The oscillator shapes our sounds are made from.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
