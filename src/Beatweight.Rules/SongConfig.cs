namespace Beatweight.Rules;

/// <summary>One row of a song's beat map; columns are the fields in declaration order.</summary>
public sealed class SongConfig
{
    public int id;

    /// <summary>Seconds from the start of the music; the event stands at z = time × speed.</summary>
    public float time;

    /// <summary>Type code ("c1", "d5", ...), compared exactly.</summary>
    public string type = string.Empty;

    /// <summary>Lateral position of an item, or the sideways offset of a span piece.</summary>
    public float pos_x;
}
