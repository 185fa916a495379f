using System.Diagnostics;
using Beatweight.Core;
using Beatweight.Data;

namespace Beatweight.UI;

/// <summary>
/// The folders "Add your music" lists: setting Library:Folders (one folder, several separated by
/// ';', or a list), by default the player's music folder (xdg-user-dir MUSIC, else ~/Music; the system's
/// own music folder on Windows and macOS).
/// </summary>
public static class MusicFolders
{
    /// <summary>At most this many files are listed: a music folder can hold thousands.</summary>
    public const int MaxFiles = 200;

    /// <summary>The folders to look in.</summary>
    public static IReadOnlyList<string> Folders()
    {
        var folders = new List<string>();
        string? one = GameSettings.Configuration["Library:Folders"];
        if (!string.IsNullOrWhiteSpace(one))
            folders.AddRange(one.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (Microsoft.Extensions.Configuration.IConfigurationSection item in GameSettings.Configuration.GetSection("Library:Folders").GetChildren())
        {
            if (!string.IsNullOrWhiteSpace(item.Value))
                folders.Add(item.Value.Trim());
        }
        if (folders.Count == 0)
            folders.Add(DefaultFolder());
        return folders;
    }

    /// <summary>The song files in the folders and their subfolders, by name; unreadable folders are passed over.</summary>
    public static List<string> SongFiles(IReadOnlyList<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var files = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 };
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (string file in Directory.EnumerateFiles(folder, "*", options))
            {
                if (UserSongImporter.IsSongFile(file))
                    files.Add(file);
                if (files.Count >= MaxFiles)
                    break;
            }
        }
        files.Sort(static (a, b) => string.Compare(Path.GetFileName(a), Path.GetFileName(b), StringComparison.CurrentCultureIgnoreCase));
        return files;
    }

    private static string DefaultFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Windows and macOS name the folder themselves; xdg-user-dir is the freedesktop way.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
            return music.Length > 0 ? music : Path.Combine(home, "Music");
        }
        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdg-user-dir", "MUSIC")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is not null)
            {
                string answer = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                // Without a music folder set, xdg-user-dir answers the home folder itself.
                if (answer.Length > 0 && Path.GetFullPath(answer).TrimEnd('/') != home.TrimEnd('/'))
                    return answer;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No xdg-user-dir on this machine: the usual folder then.
        }
        return Path.Combine(home, "Music");
    }
}
