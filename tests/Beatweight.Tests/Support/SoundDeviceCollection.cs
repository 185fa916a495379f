namespace Beatweight.Tests.Support;

/// <summary>Tests that open the sound device in this process take turns: a process has one.</summary>
[CollectionDefinition(Name)]
public sealed class SoundDeviceCollection
{
    public const string Name = "Sound device";
}
