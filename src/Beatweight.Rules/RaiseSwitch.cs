namespace Beatweight.Rules;

/// <summary>How a beat-map row changes raising: while it is on, items stand on top of the raised block.</summary>
public enum RaiseSwitch
{
    /// <summary>Leaves raising as it is.</summary>
    None,

    /// <summary>Switches raising on (the raised block's start).</summary>
    On,

    /// <summary>Switches raising off (the raised block's end).</summary>
    Off,
}
