namespace Beatweight.Core;

/// <summary>
/// What the run asks the screens to show at each of its turns. The run sits below the screens, so
/// it only names the turn; the composition root wires what each one opens and closes.
/// </summary>
public enum RunScreen
{
    /// <summary>A song is being readied: its music is read or downloaded.</summary>
    Loading,

    /// <summary>The song's music is ready: the wait is over and the run's own screen shows.</summary>
    Ready,

    /// <summary>The runner died: the revive offer.</summary>
    Died,

    /// <summary>The runner was revived: the run's own screen again.</summary>
    Revived,

    /// <summary>The outro is over: the results.</summary>
    Results,
}
