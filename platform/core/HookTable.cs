/*
 * Reflects over a component type on its first lookup through For, then serves later lookups from
 * the cached Entry.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Relay.Platform.Core;

/// <summary>Which per-frame hooks a component type overrides, and its update order, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    /// <summary>
    /// Same order as the Hook values, so index 1 is both OnFrame and Hook.Frame.
    /// </summary>
    private static readonly string[] MethodNames =
    {
        nameof(Component.OnPhysicsStep),
        nameof(Component.OnFrame),
        nameof(Component.OnLateFrame),
        nameof(Component.OnEndOfFrame),
        nameof(Component.OnBeforeDraw),
    };

    /// <summary>
    /// Shared by every lookup of the type, so Overrides must not be written to.
    /// </summary>
    public sealed record Entry(bool[] Overrides, int Order);

    public static Entry For(Type type) => Cache.GetOrAdd(type, Build);

    private static Entry Build(Type type)
    {
        var result = new bool[MethodNames.Length];
        for (var i = 0; i < MethodNames.Length; i++)
        {
            var method = type.GetMethod(MethodNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // A hook left alone resolves to the empty one declared on Component, giving false.
            result[i] = method != null && method.DeclaringType != typeof(Component);
        }

        // Without an attribute, own or inherited, the order is 0.
        return new Entry(result, type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0);
    }
}
