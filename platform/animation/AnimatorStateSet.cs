namespace Relay.Platform.Animation;

/// <summary>
/// The states an <see cref="Animator"/> can play, by name: given by the game (a character's states and
/// their pose functions). Shared as it is between copies, never changed once made.
/// </summary>
public sealed class AnimatorStateSet
{
    private readonly AnimatorState[] _states;

    public AnimatorStateSet(params AnimatorState[] states) => _states = (AnimatorState[])states.Clone();

    /// <summary>No states: an animator given none keeps no state and poses nothing.</summary>
    public static AnimatorStateSet Empty { get; } = new();

    public int Count => _states.Length;

    public AnimatorState Get(int index) => _states[index];

    /// <summary>Index of a state by exact name, or -1.</summary>
    public int IndexOf(string? name)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
