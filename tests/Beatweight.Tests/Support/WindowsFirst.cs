using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Beatweight.Tests.Support.WindowsFirst", "Beatweight.Tests")]

namespace Beatweight.Tests.Support;

/// <summary>
/// Starts the collections that take turns (the windows, the sound device) before the rest, so the
/// longest chain of the run begins at once and the headless tests fill the other cores around it.
/// </summary>
public sealed class WindowsFirst : ITestCollectionOrderer
{
    private static readonly string[] first = [WindowCollection.Name, SoundDeviceCollection.Name];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(static c => Rank(c.DisplayName))
            .ThenBy(static c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string displayName)
    {
        for (int i = 0; i < first.Length; i++)
        {
            if (displayName.Contains(first[i], StringComparison.Ordinal))
                return i;
        }
        return first.Length;
    }
}
