using System.Collections.Concurrent;
using System.Reflection;

namespace Relay.Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, bool[]> Cache = new();

    private static readonly string[] MethodNames =
    {
        nameof(Component.OnPhysicsStep),
        nameof(Component.OnFrame),
        nameof(Component.OnLateFrame),
        nameof(Component.OnEndOfFrame),
    };

    public static bool[] For(Type type) => Cache.GetOrAdd(type, Build);

    private static bool[] Build(Type type)
    {
        var result = new bool[MethodNames.Length];
        for (var i = 0; i < MethodNames.Length; i++)
        {
            var method = type.GetMethod(MethodNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            result[i] = method != null && method.DeclaringType != typeof(Component);
        }

        return result;
    }
}
