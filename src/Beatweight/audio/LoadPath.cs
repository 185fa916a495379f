namespace Beatweight.Audio;

/// <summary>The root a path of <see cref="LoadMgr.Load{T}"/> is read under.</summary>
public enum LoadPath
{
    /// <summary>A packaged asset path, without a prefix.</summary>
    Packaged = 0,

    /// <summary>The packaged data folder and "/".</summary>
    ReadOnlyDataPath = 1,

    /// <summary>The game's data folder as a file address and "/".</summary>
    DataPath = 2,

    /// <summary>The persistent data folder as a file address and "/".</summary>
    PersistentDataPath = 3,
}
