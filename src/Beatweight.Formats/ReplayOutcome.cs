namespace Beatweight.Formats;

/// <summary>How a kept run ended.</summary>
public enum ReplayOutcome : byte
{
    /// <summary>She died and was not revived.</summary>
    Died = 0,

    /// <summary>The song's end at a weight out of the winning range.</summary>
    Lost = 1,

    /// <summary>The song's end at a winning weight.</summary>
    Won = 2,
}
