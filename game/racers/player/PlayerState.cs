/// <summary>A player runner's motion state.</summary>
public enum PlayerState
{
    Moving = 0,
    Fever = 1,
    Recovery = 2,
    Jumping = 3,
    Fail = 4,
}
