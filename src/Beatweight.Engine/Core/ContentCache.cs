using System.Text.Json;
using System.Text.Json.Serialization;

namespace Beatweight.Engine;

/// <summary>
/// The one cache of loaded content, by kind and asset path: templates, sprite atlases, images and
/// config assets are each read once and kept for the life of the engine's world, so two users of one atlas
/// share one copy. A kind may keep its failed loads too, so that a missing asset is reported once
/// and the disk is not asked again.
/// </summary>
public static class ContentCache
{
    // Each world loads its own content: a new world reads the files afresh.
    private static readonly WorldLocal<Dictionary<(Type Kind, string Path), object?>> entriesOfWorld = new(static () => new());

    // Config assets: fields as written in the files, comments and trailing commas allowed, enums by name.
    private static readonly JsonSerializerOptions configOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static Dictionary<(Type Kind, string Path), object?> entries => entriesOfWorld.Value;

    /// <summary>Whether content of that kind is kept for the path; <paramref name="value"/> is null for a kept miss.</summary>
    public static bool TryGet<T>(string assetPath, out T? value) where T : class
    {
        bool found = entries.TryGetValue((typeof(T), assetPath), out object? kept);
        value = kept as T;
        return found;
    }

    /// <summary>Keeps content (or, with null, a miss) for the path.</summary>
    public static void Keep<T>(string assetPath, T? value) where T : class => entries[(typeof(T), assetPath)] = value;

    /// <summary>
    /// The kept content for the path, loaded with <paramref name="load"/> the first time. A failed
    /// load (null) is kept as well unless <paramref name="keepMissing"/> is false, in which case
    /// the next call tries again.
    /// </summary>
    public static T? GetOrLoad<T>(string assetPath, Func<string, T?> load, bool keepMissing = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (entries.TryGetValue((typeof(T), assetPath), out object? kept))
            return kept as T;
        T? loaded = load(assetPath);
        if (loaded is not null || keepMissing)
            entries[(typeof(T), assetPath)] = loaded;
        return loaded;
    }

    /// <summary>How many paths of that kind are kept, misses included.</summary>
    public static int CountOf<T>() where T : class
    {
        int count = 0;
        foreach ((Type kind, string _) in entries.Keys)
        {
            if (kind == typeof(T))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Reads a config asset (JSON) into a fresh object, without keeping it; null and an error line
    /// ("the <paramref name="what"/> asset is missing: ..." or "... cannot be read: ...") when it
    /// is missing or unreadable.
    /// </summary>
    public static T? ReadConfig<T>(string assetPath, string what) where T : class
    {
        string? text = Assets.LoadText(assetPath);
        if (text is null)
        {
            Log.Error("the " + what + " asset is missing: " + assetPath);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, configOptions);
        }
        catch (JsonException e)
        {
            Log.Error("the " + what + " asset " + assetPath + " cannot be read: " + e.Message);
            return null;
        }
    }
}
