using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The screen classes the configuration can name: class name to constructor, for logics and views
/// alike. A name resolves only when it is listed here and its class derives from the base the
/// caller needs, so a logic name in a view's place (or the other way round) is refused. Start-up
/// lists every screen's logic and view (app/GameKinds); a reset empties the list.
/// </summary>
public static class UiClassRegistry
{
    private static readonly WorldLocal<Dictionary<string, Entry>> entriesOfWorld = new(static () => new(StringComparer.Ordinal));

    // Each engine world starts with an empty list; start-up fills it (tests add stand-in screens).
    private static Dictionary<string, Entry> entries => entriesOfWorld.Value;


    /// <summary>Makes the logic named by a configuration record, or null when no logic class has that name.</summary>
    public static BaseLogic? CreateLogic(string? name) => Create<BaseLogic>(name);

    /// <summary>Makes the view of that class name, or null when no view class has that name.</summary>
    public static BasePanel? CreateView(string? name) => Create<BasePanel>(name);

    /// <summary>Lists a class under its own name.</summary>
    internal static void Register<T>(Func<T> create) where T : class => Register(typeof(T).Name, create);

    /// <summary>Lists a class under a name (tests add stand-in screens).</summary>
    internal static void Register<T>(string name, Func<T> create) where T : class =>
        entries[name] = new Entry(typeof(T), create);

    internal static void Unregister(string name) => entries.Remove(name);

    private static T? Create<T>(string? name) where T : class
    {
        if (string.IsNullOrEmpty(name) || !entries.TryGetValue(name, out Entry? entry) || !typeof(T).IsAssignableFrom(entry.Type))
            return null;
        return entry.Create() as T;
    }

    private sealed record Entry(Type Type, Func<object> Create);
}
