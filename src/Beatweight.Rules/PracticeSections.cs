namespace Beatweight.Rules;

/// <summary>
/// Where a level may be practised from. The cuts are the song's own sections when it has them (the
/// charter's, for the player's songs), else equal parts of about <see cref="PartSeconds"/>. A cut never
/// falls where the runner could not be set down: on a span of special road, in the air between a
/// trampoline and the raised block she lands on, or within <see cref="RunUp"/> of either, since the
/// practice music starts that much before the section.
/// </summary>
public static class PracticeSections
{
    /// <summary>The length equal parts come near.</summary>
    public const float PartSeconds = 20f;

    /// <summary>Music played before a section starts, so the runner is under way when its first item comes.</summary>
    public const float RunUp = 1f;

    /// <summary>Music played after a section ends, so what is met at its end is heard before the loop.</summary>
    public const float RunOut = 0.4f;

    // No section is shorter than this; a cut that would leave one shorter is dropped.
    private const float Shortest = 4f;

    // Kept after a span or a landing, beyond the run-up.
    private const float Clearance = 0.3f;

    // Kept before a span or a trampoline: time to steer to its lane from where the pilot stands.
    private const float Approach = 2f;

    /// <summary>The sections of the level of <paramref name="rows"/> (in time order).</summary>
    /// <param name="rows">The beat map.</param>
    /// <param name="starts">The song's own section starts, seconds; null or empty: equal parts.</param>
    public static IReadOnlyList<PracticeSection> Of(IReadOnlyList<SongConfig> rows, IReadOnlyList<float>? starts = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        float length = rows.Count == 0 ? 0f : rows[^1].time + RunLimits.EndAfterLastRow;
        var wanted = new List<float>();
        if (starts is { Count: > 0 })
        {
            foreach (float s in starts)
            {
                if (s > 0f && s < length)
                    wanted.Add(s);
            }
        }
        else
        {
            int parts = Math.Max(1, (int)MathF.Round(length / PartSeconds));
            for (int i = 1; i < parts; i++)
                wanted.Add(length * i / parts);
        }
        wanted.Sort();
        List<(float From, float To)> blocked = Blocked(rows);
        var cuts = new List<float> { 0f };
        foreach (float w in wanted)
        {
            // The nearer clear time either way that leaves both sides long enough.
            float before = Clear(w, blocked, later: false);
            float after = Clear(w, blocked, later: true);
            bool beforeFits = before - cuts[^1] >= Shortest && length - before >= Shortest;
            bool afterFits = after - cuts[^1] >= Shortest && length - after >= Shortest;
            if (beforeFits && (!afterFits || w - before <= after - w))
                cuts.Add(before);
            else if (afterFits)
                cuts.Add(after);
        }
        var sections = new List<PracticeSection>(cuts.Count);
        for (int i = 0; i < cuts.Count; i++)
            sections.Add(new PracticeSection(i + 1, cuts[i], i + 1 < cuts.Count ? cuts[i + 1] : length));
        return sections;
    }

    /// <summary>The section holding <paramref name="seconds"/>: the first before the song, the last after it.</summary>
    public static PracticeSection Containing(IReadOnlyList<PracticeSection> sections, float seconds)
    {
        ArgumentNullException.ThrowIfNull(sections);
        if (sections.Count == 0)
            throw new ArgumentException("a level has at least one section", nameof(sections));
        for (int i = sections.Count - 1; i > 0; i--)
        {
            if (seconds >= sections[i].Start)
                return sections[i];
        }
        return sections[0];
    }

    // The stretches of music a cut may not fall in: every span, and every flight from a trampoline to
    // the next span, from a little before it (time to steer to its lane) to the run-up after it
    // (the run-up before a cut must not cross it either).
    private static List<(float From, float To)> Blocked(IReadOnlyList<SongConfig> rows)
    {
        var blocked = new List<(float, float)>();
        float open = float.NaN;
        float thrown = float.NaN;
        foreach (SongConfig row in rows)
        {
            switch (BeatCodes.Find(row.type)?.Kind)
            {
                case BeatCodeKind.SpanStart:
                    open = row.time;
                    if (!float.IsNaN(thrown))
                        blocked.Add((thrown - Approach, row.time + RunUp + Clearance));
                    thrown = float.NaN;
                    break;
                case BeatCodeKind.SpanEnd when !float.IsNaN(open):
                    blocked.Add((open - Approach, row.time + RunUp + Clearance));
                    open = float.NaN;
                    break;
                case BeatCodeKind.Trampoline:
                    thrown = row.time;
                    break;
            }
        }
        if (!float.IsNaN(thrown))
            blocked.Add((thrown - Approach, float.PositiveInfinity));
        return blocked;
    }

    // The nearest time at or before (or after) the one wanted that lies in no blocked stretch.
    private static float Clear(float wanted, List<(float From, float To)> blocked, bool later)
    {
        float cut = wanted;
        bool moved = true;
        while (moved && cut > 0f && float.IsFinite(cut))
        {
            moved = false;
            foreach ((float from, float to) in blocked)
            {
                if (cut > from && cut < to)
                {
                    cut = later ? to : from;
                    moved = true;
                }
            }
        }
        return Math.Max(0f, cut);
    }
}
