using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Beatweight.Tests.Support.WindowsFirst", "Beatweight.Tests")]

namespace Beatweight.Tests.Support;

/// <summary>
/// Starts the collection whose tests take turns (the windows) before the rest, so the longest chain
/// of the run begins at once, then the classes marked <see cref="StartsEarlyAttribute"/>; the short
/// headless tests fill the other cores around them.
/// </summary>
public sealed class WindowsFirst : ITestCollectionOrderer
{
    // A class's own collection is named after it.
    private const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(static c => c.DisplayName.Contains(WindowCollection.Name, StringComparison.Ordinal) ? 0 : StartsEarly(c) ? 1 : 2)
            .ThenBy(static c => c.DisplayName, StringComparer.Ordinal);

    private static bool StartsEarly(ITestCollection collection) =>
        collection.DisplayName.StartsWith(ClassCollection, StringComparison.Ordinal)
        && typeof(WindowsFirst).Assembly.GetType(collection.DisplayName[ClassCollection.Length..]) is Type type
        && type.GetCustomAttribute<StartsEarlyAttribute>(inherit: true) is not null;
}
