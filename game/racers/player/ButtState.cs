/// <summary>Size state of a runner's hips, chosen from the body weight in bands of 14.</summary>
public enum ButtState
{
    XS = 0,
    S = 1,
    M = 2,
    L = 3,
    XL = 4,
    XXL = 5,
    THICK = 6,
}
