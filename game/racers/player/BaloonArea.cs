/// <summary>Where a runner landed on a balloon pad; decides the launch power of the next runner.</summary>
public enum BaloonArea
{
    Green = 0,
    Yellow = 1,
    Red = 2,
}
