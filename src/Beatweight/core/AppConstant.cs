using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>The UI's reference size and the storage roots, ready to have relative paths appended.</summary>
public static class AppConstant
{
    public const float ResolutionWidth = Canvas.ReferenceWidth;
    public const float ResolutionHeight = Canvas.ReferenceHeight;

    /// <summary>The packaged data folder and "/", without a scheme: read with plain file calls.</summary>
    public static string StreamingAsset => GetStreamingAsset + "/";

    public static string GetStreamingAsset => Storage.StreamingAssetsPath;

    /// <summary>"file://", the persistent data folder and "/": for loading saved or downloaded files as web requests.</summary>
    public static string PersistentDataPath => GetPersistentDataPath + "/";

    public static string GetPersistentDataPath => FileUrl(Storage.PersistentDataPath);

    public static string DataPath => GetDataPath + "/";

    public static string GetDataPath => FileUrl(Storage.DataPath);

    // Escaped: a data folder named "a #1" or "50%" must not cut the address short.
    private static string FileUrl(string path) => Storage.FileUrl(path);
}
