namespace Beatweight.Engine;

/// <summary>
/// Scripted file drops for automation: on its frame, each drop puts its files into the input as if
/// they had been dropped on the window, after whatever the host read that frame.
/// </summary>
public sealed class FileDrops
{
    private readonly List<(int Frame, string File)> drops = [];

    /// <summary>Number of files scripted.</summary>
    public int Count => drops.Count;

    /// <summary>Drops a file on a frame (1-based); the path is made full, as the window reports it.</summary>
    public void Add(int frame, string file) => drops.Add((frame, Path.GetFullPath(file)));

    /// <summary>Lays the drops of a frame over the input read for it.</summary>
    public void Apply(int frame, ref InputState state)
    {
        List<string>? files = null;
        foreach ((int dropFrame, string file) in drops)
        {
            if (dropFrame == frame)
                (files ??= [.. state.DroppedFiles ?? []]).Add(file);
        }
        if (files is not null)
            state.DroppedFiles = [.. files];
    }
}
