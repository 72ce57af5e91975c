using System.Reflection;

namespace Duskholm.Platform;

/// <summary>
/// When a scene or template is built, components with a lower order load and enable before the
/// rest of the batch (default 0). A level's controller uses it to be ready before what reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LoadOrderAttribute(int order) : Attribute
{
    /// <summary>Lower loads earlier.</summary>
    public int Order { get; } = order;
}

internal static class LoadOrder
{
    static readonly Dictionary<Type, int> Known = [];

    public static int Of(Type type)
    {
        if (Known.TryGetValue(type, out var order)) return order;
        order = type.GetCustomAttribute<LoadOrderAttribute>()?.Order ?? 0;
        Known[type] = order;
        return order;
    }
}
