namespace Beatweight.Engine;

/// <summary>A sound loaded from a file: its path and length.</summary>
public sealed class AudioClip(string name, string filePath, float length)
{
    /// <summary>The clip's name.</summary>
    public string Name { get; } = name;

    /// <summary>The file it was loaded from.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;
}
