using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>The order in which the game's singletons came to life, for diagnostics and tests.</summary>
public static class SingletonJournal
{
    private static readonly List<string> created = [];

    static SingletonJournal() => EngineReset.Register(created.Clear);

    /// <summary>Type names of the singletons created so far, in creation order.</summary>
    public static IReadOnlyList<string> Created => created;

    internal static void Record(Type type) => created.Add(type.Name);
}
