using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>The order in which the game's singletons came to life, for diagnostics and tests.</summary>
public static class SingletonJournal
{
    private static readonly WorldLocal<List<string>> createdOfWorld = new(static () => []);

    private static List<string> created => createdOfWorld.Value;

    /// <summary>Type names of the singletons created so far, in creation order.</summary>
    public static IReadOnlyList<string> Created => created;

    internal static void Record(Type type) => created.Add(type.Name);
}
