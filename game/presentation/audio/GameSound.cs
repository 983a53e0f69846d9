namespace QuorvelGames;

/// <summary>The game's sound cues: one per event the player should hear.</summary>
public enum GameSound
{
    Pop,
    Thud,
    Crash,
    Jump,
    Whoosh,
    Drop,
    Boing,
    Good,
    Bad,
    Launch,
    Land,
    Fever,
    FeverEnd,
    Coin,
    FanfareFirst,
    FanfareSecond,
    FanfareThird,
    Lose,
    Click,
    Star,
    Reward,
    Swish,
}
