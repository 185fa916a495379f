using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// The key-value preference store: a JSON object in its own file in the persistent data folder,
/// rewritten whole through a temporary file so it is never left cut in half.
/// </summary>
public static class Prefs
{
    /// <summary>Name of the store, as it appears in log lines.</summary>
    public const string StoreName = "PlayerPrefs";

    private static readonly WorldLocal<Dictionary<string, string>?> loaded = new(static () => null);
    private static readonly WorldLocal<Func<string, string>?> temporaryPathOfWorld = new(static () => null);

    /// <summary>The temporary file the store is written through; null: a fresh name each time. Tests point it at a device that fails.</summary>
    internal static ref Func<string, string>? temporaryPathFor => ref temporaryPathOfWorld.Value;

    /// <summary>The file that holds the store.</summary>
    public static string FilePath => Path.Combine(Storage.PersistentDataPath, "prefs.json");

    /// <summary>Whether a value is stored under the key.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>The text stored under the key, or the fallback.</summary>
    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out string? value) ? value : fallback;

    /// <summary>Stores a text under the key and writes the store.</summary>
    public static void SetString(string key, string value)
    {
        Values[key] = value;
        Save();
    }

    /// <summary>The integer stored under the key, or the fallback.</summary>
    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out string? value) && int.TryParse(value, out int result) ? result : fallback;

    /// <summary>Stores an integer under the key and writes the store.</summary>
    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Removes a key and writes the store.</summary>
    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
            Save();
    }

    // Read from the file once per world, so a new world sees what another process wrote.
    private static Dictionary<string, string> Values => loaded.Value ??= Load();

    private static Dictionary<string, string> Load()
    {
        try
        {
            if (File.Exists(FilePath))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath)) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error("the preference store " + FilePath + " could not be read: " + LogText.Cut(e.Message, 2 * LogText.CellLength));
        }
        return [];
    }

    private static void Save()
    {
        FileWriteQueue writes = FileWriteQueue.Current;
        string file = FilePath;
        try
        {
            Directory.CreateDirectory(Storage.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(writes, file, e.Message);
            return;
        }
        // The whole store as it stands now, written in order with the saves.
        writes.Replace(file, [], JsonSerializer.SerializeToUtf8Bytes(Values), error =>
        {
            if (error is not null)
                Failed(writes, file, error);
        }, temporaryPath: temporaryPathFor?.Invoke(file));
    }

    private static void Failed(FileWriteQueue writes, string file, string error)
    {
        Log.Error("the preference store " + file + " could not be written: " + error);
        writes.ReportFailure(error);
    }
}
