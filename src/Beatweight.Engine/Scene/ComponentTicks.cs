using System.Collections.Concurrent;
using System.Reflection;

namespace Beatweight.Engine;

/// <summary>Which of a component's hooks its type overrides, and so which of the frame's lists it joins.</summary>
[Flags]
internal enum ComponentTicks
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
}

/// <summary>Looks a component type's hooks up once, by whether the type overrides each virtual.</summary>
internal static class ComponentTickTable
{
    // What a type overrides never changes, so one table serves every world.
    private static readonly ConcurrentDictionary<Type, ComponentTicks> byType = new();

    public static ComponentTicks Of(Type type) => byType.GetOrAdd(type, static t => Find(t));

    private static ComponentTicks Find(Type type)
    {
        ComponentTicks ticks = ComponentTicks.None;
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.DeclaringType == typeof(Component) || method.GetParameters().Length != 0
                || method.GetBaseDefinition().DeclaringType != typeof(Component))
                continue;
            ticks |= method.Name switch
            {
                nameof(Component.Start) => ComponentTicks.Start,
                nameof(Component.Update) => ComponentTicks.Update,
                nameof(Component.LateUpdate) => ComponentTicks.LateUpdate,
                nameof(Component.FixedUpdate) => ComponentTicks.FixedUpdate,
                _ => ComponentTicks.None,
            };
        }
        return ticks;
    }
}
