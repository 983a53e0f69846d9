namespace Relay.Platform.Core;

/// <summary>A component field that copies of a template do not take over (runtime caches, handles, listeners).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
