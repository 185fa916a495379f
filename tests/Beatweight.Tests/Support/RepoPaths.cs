namespace Beatweight.Tests.Support;

/// <summary>Folders of the repository, found by walking up from the test binaries.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The packaged content in the source tree.</summary>
    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Beatweight.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Beatweight.slnx) is not above " + AppContext.BaseDirectory);
    }
}
