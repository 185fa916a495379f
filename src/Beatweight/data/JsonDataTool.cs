using System.Text;
using System.Text.Json;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>
/// Saves and loads records as indented JSON files in the persistent data folder. Every save also
/// leaves the same text in the preference store under the file's full path, and loading falls back
/// to that copy when the file cannot be read or parsed.
/// </summary>
public static class JsonDataTool
{
    // A save is a few hundred bytes: the log shows it whole, a huge damaged one only its start.
    private const int SavedTextLength = 4096;

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true, IncludeFields = true };
    private static readonly byte[] byteOrderMark = Encoding.UTF8.GetPreamble();

    private static readonly WorldLocal<Action<string>?> afterTempWriteOfWorld = new(static () => null);
    private static readonly WorldLocal<Func<string, string>?> temporaryPathOfWorld = new(static () => null);

    /// <summary>The folder of the saved records.</summary>
    public static string josnDir => Storage.PersistentDataPath + "/json";

    /// <summary>
    /// Runs between writing the temporary file and putting it in place of the save, with the
    /// temporary file's path. Tests throw from here to stand for the game dying at that moment.
    /// </summary>
    internal static ref Action<string>? afterTempWrite => ref afterTempWriteOfWorld.Value;

    /// <summary>The temporary file a save is written through; null: a fresh name each time. Tests point it at a device that fails.</summary>
    internal static ref Func<string, string>? temporaryPathFor => ref temporaryPathOfWorld.Value;

    /// <summary>
    /// Writes the record to the file (UTF-8 with a byte-order mark) and its text to the preference
    /// store. A failed file write is logged and the game goes on; the preference copy is stored anyway.
    /// </summary>
    public static void WriteJson(string _path, IData jsonData)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        string file = Path.GetFileName(_path);
        string? text = null;
        string? problem = null;
        try
        {
            text = JsonSerializer.Serialize(jsonData, jsonData.GetType(), options);
            Directory.CreateDirectory(josnDir);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            problem = e.Message;
        }
        FileWriteQueue writes = FileWriteQueue.Current;
        if (problem is not null || text is null)
        {
            Failed(writes, problem ?? "the record gave no text");
            Written(file, false);
        }
        else
        {
            // In order with every other save, and off the frame thread where the host allows it.
            writes.Replace(_path, byteOrderMark, Encoding.UTF8.GetBytes(text), error =>
            {
                if (error is not null)
                    Failed(writes, error);
                Written(file, error is null);
            }, afterTempWrite, temporaryPathFor?.Invoke(_path));
        }
        if (text is not null)
            Prefs.SetString(_path, text);
    }

    /// <summary>
    /// Reads a record. A missing file is first written with a default record. A file that cannot be
    /// read or parsed, a folder in its place, or a file holding <c>null</c> gives way to the
    /// preference copy, which is left as it is; without a usable copy, a default record.
    /// </summary>
    public static T ReadJson<T>(string _path)
        where T : IData, new()
    {
        string text = string.Empty;
        try
        {
            // A folder where the save belongs is not a missing save: writing a default record
            // would only overwrite the good preference copy.
            if (!File.Exists(_path) && !Directory.Exists(_path))
                WriteJson(_path, new T());
            // A write still on its way is read as written.
            FileWriteQueue.Current.Flush();
            // Reading as UTF-8 skips the byte-order mark.
            text = File.ReadAllText(_path, Encoding.UTF8);
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new JsonException("the file holds no record (null)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            string error = _path + ": " + LogText.Cut(e.Message);
            Log.Info(error + " 错误的字符串解析 :\n" + LogText.Cut(text, SavedTextLength));
            text = Prefs.GetString(_path, string.Empty);
            Log.Info(error + " " + Prefs.StoreName + "  解析 :\n" + LogText.Cut(text, SavedTextLength));
        }

        if (string.IsNullOrWhiteSpace(text))
            return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return new T();
        }
    }

    private static void Failed(FileWriteQueue writes, string error)
    {
        Log.Error(error);
        writes.ReportFailure(error);
    }

    private static void Written(string file, bool written)
    {
        if (Trace.Enabled)
            Trace.Write("save", ("file", file), ("written", written));
    }
}
