namespace QuorvelGames;

/// <summary>The player's place against the two rivals, by position along the track.</summary>
public static class RankRules
{
    /// <summary>
    /// 1, 2 or 3 for the player at <paramref name="player"/> against rivals at <paramref name="rival0"/> and
    /// <paramref name="rival1"/>; 0 when the player is level with either rival (no place is shown then).
    /// </summary>
    public static int Place(float player, float rival0, float rival1) => Place(player, rival0, rival1, 0f);

    /// <summary>
    /// As <see cref="Place(float, float, float)"/>, but runners less than <paramref name="level"/> apart count as level,
    /// so runners side by side (at the start, say) do not flip the place back and forth with rounding.
    /// </summary>
    public static int Place(float player, float rival0, float rival1, float level)
    {
        if (MathF.Abs(player - rival0) < level || MathF.Abs(player - rival1) < level)
        {
            return 0;
        }

        if (player > rival0 && player > rival1)
        {
            return 1;
        }

        if ((rival0 < player && player < rival1) || (rival1 < player && player < rival0))
        {
            return 2;
        }

        if (player < rival0 && player < rival1)
        {
            return 3;
        }

        return 0;
    }
}
