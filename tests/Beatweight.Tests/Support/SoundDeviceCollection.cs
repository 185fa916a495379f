namespace Beatweight.Tests.Support;

/// <summary>
/// Tests that open the sound device in this process run alone, after the rest: the native library
/// has one device a process, and while it plays, another test decoding a song through the same
/// library at the same moment takes the test process down. Alone, too, what counts the process's
/// open files and heap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "Sound device";
}
