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
        try
        {
            Directory.CreateDirectory(Storage.PersistentDataPath);
            DurableFile.Replace(FilePath, [], JsonSerializer.SerializeToUtf8Bytes(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("the preference store " + FilePath + " could not be written: " + e.Message);
        }
    }
}
