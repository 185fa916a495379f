namespace Beatweight.Tests.Support;

/// <summary>
/// Tests that open a window, in this process or in a game process of their own, take turns: one
/// display, and a window that loses the focus pauses its run. They run beside the headless tests,
/// which each have a world of their own, and start first (<see cref="WindowsFirst"/>): they are the
/// longest chain of the run. The display is held open for them all (<see cref="DisplayHold"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "Window";
}
