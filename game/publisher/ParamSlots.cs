using System.Runtime.CompilerServices;

namespace QuorvelGames;

/// <summary>The parameters an event carries inline; the game's events have at most two.</summary>
[InlineArray(Capacity)]
internal struct ParamSlots
{
    public const int Capacity = 4;

    private KeyValuePair<string, ParamValue> _first;
}
