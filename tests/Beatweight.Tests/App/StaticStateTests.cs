using System.Reflection;
using System.Runtime.CompilerServices;
using Beatweight.App;
using Beatweight.Engine;

namespace Beatweight.Tests.App;

/// <summary>
/// Nothing of a run lives in the process: state belongs to a world, and the only static that may
/// change is the door that says which world is current. Read from the compiled assemblies, so a
/// new static counter or cache shows up here before it makes two tests share a run.
/// </summary>
public sealed class StaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly string[] allowed =
    [
        // The door itself: which world is current (one a flow), the world of flows that made none,
        // and the counters that number worlds and world-local slots.
        "Beatweight.Engine.World.current",
        "Beatweight.Engine.World.first",
        "Beatweight.Engine.World.slotCount",
        "Beatweight.Engine.World.worldCount",
        // What each component type overrides: a fact about the code, the same in every world.
        "Beatweight.Engine.ComponentTickTable.byType",
        // One connection pool for the process, as the client is meant to be used.
        "Beatweight.Engine.WebRequest.client",
    ];

    // Shared objects that stop changing: serializer options lock on first use, frozen tables never change.
    private static readonly Type[] settled = [typeof(System.Text.Json.JsonSerializerOptions), typeof(System.Collections.Frozen.FrozenSet<>), typeof(System.Collections.Frozen.FrozenDictionary<,>)];

    private static readonly Assembly[] assemblies =
    [
        typeof(World).Assembly,
        typeof(GameApp).Assembly,
        typeof(Beatweight.Rules.BeatCodes).Assembly,
        typeof(Beatweight.Analysis.BeatAnalyzer).Assembly,
        typeof(Beatweight.Formats.BeatMapCsv).Assembly,
        typeof(Beatweight.ContentServer.EmbeddedContentServer).Assembly,
    ];

    [Fact]
    public void No_static_field_can_change_outside_the_current_world_door()
    {
        List<string> found = [];
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (Generated(type))
                    continue;
                foreach (FieldInfo field in type.GetFields(Statics))
                {
                    if (field.IsLiteral || Generated(field))
                        continue;
                    string name = type.FullName + "." + field.Name;
                    if ((!field.IsInitOnly || Changeable(field.FieldType)) && !allowed.Contains(name))
                        found.Add(name + " : " + field.FieldType.Name);
                }
            }
        }
        found.Sort(StringComparer.Ordinal);
        Assert.True(found.Count == 0, "mutable statics: " + string.Join(", ", found));
    }

    // A readonly field still shares its object: one whose class has fields that change is state too.
    // Values are copied, delegates and arrays (the tables) are left to review.
    private static bool Changeable(Type type)
    {
        if (settled.Contains(type.IsGenericType ? type.GetGenericTypeDefinition() : type))
            return false;
        if (type.IsValueType || type.IsArray || typeof(Delegate).IsAssignableFrom(type) || type == typeof(string))
            return false;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly || Changeable(f.FieldType))
                    return true;
            }
        }
        return false;
    }

    // Lambda caches and the like that the compiler writes for itself.
    private static bool Generated(MemberInfo member)
    {
        for (MemberInfo? m = member; m is not null; m = m.DeclaringType)
        {
            if (m.IsDefined(typeof(CompilerGeneratedAttribute), false) && !m.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                return true;
            if (m.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false))
                return true;
        }
        return false;
    }
}
