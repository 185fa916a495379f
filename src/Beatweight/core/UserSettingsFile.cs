using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The player's own settings file, settings.json in the system's settings folder
/// (<see cref="PlatformFolders.Config"/>: $XDG_CONFIG_HOME/beatweight on Linux). The settings screen writes its values into it: the file is read, the one value set and the
/// whole written back through a temporary file, so every other key the player put there stays as it
/// was (comments do not survive a write). A file that does not read is kept beside it as
/// settings.json.damaged and a fresh one started.
/// </summary>
public static class UserSettingsFile
{
    private static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };
    private static readonly WorldLocal<string?> configHomeOfWorld = new(static () => null);

    /// <summary>
    /// A folder this world takes for $XDG_CONFIG_HOME instead of the environment's: games run side by
    /// side in one process (the tests) each read a file of their own. Null reads the environment.
    /// </summary>
    internal static string? ConfigHome
    {
        get => configHomeOfWorld.Value;
        set => configHomeOfWorld.Value = value;
    }

    /// <summary>The file's name in its folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Where the file is by the environment.</summary>
    public static string DefaultPath() =>
        Path.Combine(PlatformFolders.CurrentConfig(static name => name == "XDG_CONFIG_HOME" && ConfigHome is not null ? ConfigHome : Environment.GetEnvironmentVariable(name)), FileName);

    /// <summary>Sets "Section:Key" to the value in the file at <paramref name="path"/>; false (with an error line) when it cannot be written.</summary>
    public static bool Write(string path, string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == key.Length - 1 || key.IndexOf(':', colon + 1) >= 0)
            throw new ArgumentException("a setting is Section:Key, not " + key, nameof(key));
        try
        {
            JsonObject root = ReadObject(path);
            string section = key[..colon];
            if (root[section] is not JsonObject sectionObject)
            {
                sectionObject = [];
                root[section] = sectionObject;
            }
            sectionObject[key[(colon + 1)..]] = value;
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            DurableFile.Replace(path, Encoding.UTF8.GetBytes(root.ToJsonString(writeOptions) + "\n"), []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("could not write the setting " + key + " to " + path + ": " + e.Message);
            return false;
        }
    }

    private static JsonObject ReadObject(string path)
    {
        if (!File.Exists(path))
            return [];
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            if (JsonNode.Parse(bytes, documentOptions: readOptions) is JsonObject root)
                return root;
        }
        catch (JsonException)
        {
        }
        // Never lose what the player wrote: the file that does not read is kept for them to mend.
        string kept = path + ".damaged";
        File.Copy(path, kept, overwrite: true);
        Log.Warning("settings file " + path + " does not read; kept it as " + kept + " and started a new one");
        return [];
    }
}
