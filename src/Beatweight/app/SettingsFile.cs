using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Beatweight.App;

/// <summary>
/// One JSON settings file, checked before it joins the settings: a file that cannot be read or is not
/// a settings object is left out with one line saying which file and line is wrong, so the game
/// starts with the defaults for that file instead of not at all.
/// </summary>
public static class SettingsFile
{
    /// <summary>Larger than this is no settings file; it is not read into memory.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Adds the file at <paramref name="path"/> when it is there and good; else adds a problem line (a missing file is none).</summary>
    public static void Add(IConfigurationBuilder builder, string path, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(problems);
        string? problem = Read(path, out byte[]? bytes);
        if (problem is not null)
            problems.Add("settings file " + path + " " + problem + "; using the defaults for it");
        else if (bytes is not null)
            builder.AddJsonStream(new MemoryStream(bytes, writable: false));
    }

    // Null with the bytes of a good file (or no bytes: no file); else what is wrong with it.
    private static string? Read(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (Directory.Exists(path))
                return "is a folder";
            var file = new FileInfo(path);
            if (!file.Exists)
                return null;
            if (file.Length > MaxBytes)
                return "is larger than " + (MaxBytes >> 10) + " KB";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot be read: " + e.Message;
        }
        try
        {
            // The same reader the settings use, on this file alone: whatever it refuses is reported here.
            new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
            return null;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException or InvalidOperationException)
        {
            bytes = null;
            return Describe(e);
        }
    }

    private static string Describe(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is JsonException { LineNumber: long line } json)
                return "line " + (line + 1) + " is wrong: " + WithoutPosition(json.Message);
        }
        return "is wrong: " + e.Message.TrimEnd('.');
    }

    // The reader's message ends with its own zero-based position; the line number above says it better.
    private static string WithoutPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).TrimEnd().TrimEnd('.');
    }
}
