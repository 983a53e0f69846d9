using System.Runtime.CompilerServices;

namespace Relay.Platform.Core;

/// <summary>
/// A component's place in each hook's roster, held inside the component so making one allocates
/// nothing more. Stored one up, so the zero a new component starts with means "not a member".
/// </summary>
[InlineArray(5)]
internal struct RosterSlots
{
    private int _first;
}
