using System.Collections.Concurrent;

namespace Relay.Platform.Rendering;

/// <summary>Process-wide integer identifiers of material property names ("_Color", "_EmissionColor").</summary>
public static class PropertyIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _next;

    public static readonly int MainColor = Of("_Color");
    public static readonly int EmissionColor = Of("_EmissionColor");

    /// <summary>The identifier of a property name; the same name always gives the same number.</summary>
    public static int Of(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _next));
}
