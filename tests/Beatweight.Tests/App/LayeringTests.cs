/*
 * Reads the compiled game assembly by reflection and checks that uses between its namespace
 * folders only point downwards. ReadUses visits each type and gathers what it touches, from
 * Signatures (declared shapes and locals) and from Tokens (operands in method bodies), while
 * Collect unwraps arrays and generic arguments into one set per type. Folder then turns both ends
 * into folder names, which gives edges such as "UI->Core" with the type pairs behind them. That
 * map is built once, on first use, and the tests share it and only read it.
 */
using System.Reflection;
using System.Reflection.Emit;
using Beatweight.App;

namespace Beatweight.Tests.App;

/// <summary>
/// The game's folders and who may use whom, read from the compiled game: every type's base type,
/// interfaces, fields, properties, method signatures, and every type, method and field its method
/// bodies name (the IL's tokens), generic arguments included.
/// </summary>
public sealed class LayeringTests
{
    private const string Root = "Beatweight.";

    /// <summary>
    /// Being lazy also keeps the order right: static fields initialise from top to bottom, and
    /// ReadUses needs opCodes, which is declared further down and would still be null if the
    /// reading ran here.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HashSet<(string User, string Used)>>> uses = new(ReadUses);

    // The game's folders from the bottom up: a folder uses only those before it in this list (and
    // the engine, the rules and the formats, below them all). News travels up by the bus or by a
    // callback the folder above wires in.
    private static readonly string[] order = ["Core", "Data", "Platform", "Services", "Net", "Audio", "Gameplay", "UI", "App"];

    public static TheoryData<string> Folders => [.. order];

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_uses_only_the_folders_below_it(string folder)
    {
        // For "UI" the index is 7, so only "App" is left to check above it; for "App" nothing is
        // left and the test has no edge to find.
        int level = Array.IndexOf(order, folder);
        List<string> found = [];
        foreach (string above in order.Skip(level + 1))
            found.AddRange(uses.Value.GetValueOrDefault(folder + "->" + above, []).Select(u => u.User + " -> " + u.Used));
        // Hash sets promise no order, so the pairs are sorted to keep the failure message the same
        // from run to run.
        found.Sort(StringComparer.Ordinal);
        Assert.True(found.Count == 0, folder + " uses folders above it: " + string.Join(", ", found));
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_order()
    {
        // Both ends of each key are taken, so a folder counts whether it uses others or is only
        // used. A new folder that is in neither list makes the two sides differ, and so does a
        // listed folder without any edge. Both sides are sorted by name because the order field is
        // sorted by layer.
        string[] folders = [.. uses.Value.Keys.SelectMany(k => k.Split("->")).Where(f => !outside.Contains(f)).Distinct().Order(StringComparer.Ordinal)];
        Assert.Equal(order.Order(StringComparer.Ordinal), folders);
    }

    // Other assemblies of ours: below every folder of the game.
    private static readonly string[] outside = ["Engine", "Rules", "Formats", "Analysis", "ContentServer"];

    [Fact]
    public void The_composition_root_uses_every_other_folder()
    {
        // Engine is another assembly, yet it shows up as an edge because its types share the
        // Beatweight namespace prefix that Folder looks for.
        string[] folders = ["Core", "Gameplay", "UI", "Services", "Platform", "Engine"];
        Assert.All(folders, folder => Assert.True(uses.Value.ContainsKey("App->" + folder), "app/ does not use " + folder));
    }

    // "Core->Gameplay" → the pairs (using type, used type) behind that edge.
    private static Dictionary<string, HashSet<(string, string)>> ReadUses()
    {
        var edges = new Dictionary<string, HashSet<(string, string)>>(StringComparer.Ordinal);
        Assembly game = typeof(GameApp).Assembly;
        foreach (Type type in game.GetTypes())
        {
            // Types of this assembly that live outside the Beatweight namespaces belong to no
            // folder and are skipped as users.
            string? from = Folder(type);
            if (from is null)
                continue;
            // One set serves both passes, so a type seen in a signature is not unwrapped again
            // when a method body names it.
            var used = new HashSet<Type>();
            foreach (Type t in Signatures(type))
                Collect(t, used);
            foreach (MethodBase method in Bodies(type))
                Tokens(method, used);
            foreach (Type target in used)
            {
                string? to = Folder(target);
                // Drops uses of foreign types and uses within the same folder; only edges between
                // two folders are kept.
                if (to is null || to == from)
                    continue;
                string key = from + "->" + to;
                if (!edges.TryGetValue(key, out HashSet<(string, string)>? set))
                    edges[key] = set = [];
                // Both ends are recorded as their outermost type, so a use inside a nested type is
                // reported under the class that holds it, and repeats fold into one pair.
                set.Add((Outer(type).FullName!, Outer(target).FullName!));
            }
        }
        return edges;
    }

    // The first part of the namespace below Beatweight ("Core", "UI", "App", ...), or null for other assemblies' types.
    private static string? Folder(Type type)
    {
        string? ns = Outer(type).Namespace;
        if (ns is null || !ns.StartsWith(Root, StringComparison.Ordinal))
            return null;
        // The search starts after the prefix: "Beatweight.UI" has no further dot and gives "UI",
        // and a deeper namespace such as "Beatweight.UI.X" is cut to "UI" as well.
        int dot = ns.IndexOf('.', Root.Length);
        return dot < 0 ? ns[Root.Length..] : ns[Root.Length..dot];
    }

    private static Type Outer(Type type)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a type is not charged with what its base type
    /// declares.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Signatures(Type type)
    {
        if (type.BaseType is not null)
            yield return type.BaseType;
        // GetInterfaces also returns those inherited from the base type, unlike the member queries
        // below, which stop at what the type itself declares.
        foreach (Type i in type.GetInterfaces())
            yield return i;
        foreach (FieldInfo f in type.GetFields(All))
            yield return f.FieldType;
        foreach (PropertyInfo p in type.GetProperties(All))
            yield return p.PropertyType;
        foreach (EventInfo e in type.GetEvents(All))
            yield return e.EventHandlerType!;
        foreach (MethodBase m in Bodies(type))
        {
            // Constructors are MethodBase but not MethodInfo and have no return type.
            if (m is MethodInfo info)
                yield return info.ReturnType;
            foreach (ParameterInfo p in m.GetParameters())
                yield return p.ParameterType;
            // Locals are counted because a method can hold a value of a type that none of its
            // instructions names. Abstract methods have no body and give null here.
            if (m.GetMethodBody() is MethodBody body)
            {
                foreach (LocalVariableInfo local in body.LocalVariables)
                    yield return local.LocalType;
            }
        }
    }

    /// <summary>
    /// A static constructor can come up twice, from GetConstructors with the Static flag and from
    /// TypeInitializer. The results end up in a set, so the repeat changes nothing.
    /// </summary>
    private static IEnumerable<MethodBase> Bodies(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).Concat(type.TypeInitializer is { } cctor ? [cctor] : []);

    private static void Collect(Type? type, HashSet<Type> used)
    {
        // Add doubles as the visited check, which ends the recursion when types lead back to one
        // another. A List of Foo[] adds the list type, then Foo[], then Foo. Generic parameters
        // are left out because they name no concrete type.
        if (type is null || type.IsGenericParameter || !used.Add(type))
            return;
        if (type.HasElementType)
            Collect(type.GetElementType(), used);
        if (type.IsGenericType)
        {
            foreach (Type arg in type.GetGenericArguments())
                Collect(arg, used);
        }
    }

    /// <summary>
    /// Opcodes by their numeric value, so that Tokens can look up how long each instruction's
    /// operand is.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // Walks the method's IL and collects the declaring types of every member and type it names.
    private static void Tokens(MethodBase method, HashSet<Type> used)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            return;
        Module module = method.Module;
        // A token inside generic code may mention the type's or the method's own parameters, and
        // ResolveMember can only resolve it with these arguments at hand.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // Two-byte opcodes begin with 0xFE: ceq is stored as FE 01 and looked up as 0xFE01,
            // which the cast wraps to the negative short that OpCode.Value holds.
            short value = il[pos] == 0xFE ? (short)(0xFE00 | il[pos + 1]) : il[pos];
            pos += il[pos] == 0xFE ? 2 : 1;
            OpCode op = opCodes[value];
            // Each case must move pos by exactly the operand's size. One wrong step and the next
            // operand bytes would be read as opcodes.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    pos += 1;
                    break;
                case OperandType.InlineVar:
                    pos += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    pos += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch operand is a four-byte count followed by that many four-byte
                    // targets, so three targets take 4 + 12 = 16 bytes.
                    pos += 4 + (4 * BitConverter.ToInt32(il, pos));
                    break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    MemberInfo? member = module.ResolveMember(BitConverter.ToInt32(il, pos), typeArgs, methodArgs);
                    pos += 4;
                    switch (member)
                    {
                        case Type t:
                            Collect(t, used);
                            break;
                        case MethodBase m:
                            Collect(m.DeclaringType, used);
                            // The arguments of a generic call appear only in the call itself, so a
                            // call of Get<Foo>() adds Foo here even if no signature mentions it.
                            if (m.IsGenericMethod)
                            {
                                foreach (Type arg in m.GetGenericArguments())
                                    Collect(arg, used);
                            }
                            break;
                        case FieldInfo f:
                            Collect(f.DeclaringType, used);
                            Collect(f.FieldType, used);
                            break;
                        default:
                            break;
                    }
                    break;
                default:
                    // InlineBrTarget, InlineI, InlineR4 (ShortInlineR), InlineString, InlineSig.
                    pos += 4;
                    break;
            }
        }
    }
}
