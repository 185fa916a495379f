namespace Beatweight.Gameplay;

/// <summary>
/// The draws a course takes as it is built (the door variants), kept to be played again: while a run
/// is recorded each draw of the game's own dice is passed on and written down; while a replay plays,
/// the kept draws come back in their order, so the doors stand as they stood.
/// </summary>
public sealed class CourseDraws : Random
{
    private readonly List<int> taken = [];
    private Random dice = new(0);
    private int[]? kept;
    private int next;

    /// <summary>Draws asked for beyond the kept ones, or out of their range: the course is not the recorded one.</summary>
    public int Mismatches { get; private set; }

    /// <summary>The draws of the last build, in order.</summary>
    public IReadOnlyList<int> Taken => taken;

    /// <summary>Begins a build: draws come from <paramref name="gameDice"/>, or from <paramref name="replayed"/> where given.</summary>
    public void Begin(Random gameDice, int[]? replayed)
    {
        ArgumentNullException.ThrowIfNull(gameDice);
        dice = gameDice;
        kept = replayed;
        next = 0;
        Mismatches = 0;
        taken.Clear();
    }

    /// <summary>Whether every kept draw was used, and none was missing.</summary>
    public bool AllKeptUsed => kept is null || (next == kept.Length && Mismatches == 0);

    public override int Next(int minValue, int maxValue)
    {
        int value;
        if (kept is not null && next < kept.Length && kept[next] >= minValue && (kept[next] < maxValue || minValue == maxValue))
        {
            value = kept[next++];
        }
        else
        {
            if (kept is not null)
                Mismatches++;
            value = dice.Next(minValue, maxValue);
        }
        taken.Add(value);
        return value;
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);
}
