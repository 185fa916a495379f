namespace Beatweight.Tests.Support;

/// <summary>
/// Every test that touches the engine's process-wide state (scene, clock, log, singletons, message
/// bus, storage roots) belongs here: the collection runs alone, one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
