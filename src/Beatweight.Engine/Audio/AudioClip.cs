namespace Beatweight.Engine;

/// <summary>A sound loaded from a file: its path and length.</summary>
public sealed class AudioClip(string name, string filePath, float length)
{
    private static readonly string[] extensions = [".wav", ".ogg", ".mp3"];

    /// <summary>The clip's name.</summary>
    public string Name { get; } = name;

    /// <summary>The file it was loaded from.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;

    /// <summary>
    /// Loads the packaged clip at an asset path ("Audio/glass"), a WAV, OGG or MP3 file, and has the
    /// backend ready its sound, so playing it reads no file. Null when there is none.
    /// </summary>
    public static AudioClip? Load(string assetPath)
    {
        string? file = Assets.Resolve(assetPath, extensions);
        if (file is null)
            return null;
        double seconds = Formats.AudioFileInfo.Read(file)?.Seconds ?? 0;
        var clip = new AudioClip(Path.GetFileName(assetPath), file, (float)seconds);
        AudioBackend.Current.PrepareClip(clip);
        return clip;
    }
}
