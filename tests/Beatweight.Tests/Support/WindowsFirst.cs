using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Beatweight.Tests.Support.WindowsFirst", "Beatweight.Tests")]

namespace Beatweight.Tests.Support;

/// <summary>
/// Starts the collection whose tests take turns (the windows) before the rest, so
/// the longest chain of the run begins at once and the headless tests fill the other cores around it.
/// </summary>
public sealed class WindowsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(static c => c.DisplayName.Contains(WindowCollection.Name, StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(static c => c.DisplayName, StringComparer.Ordinal);
}
