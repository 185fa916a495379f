using Beatweight.Courses;

namespace Beatweight.Analysis;

/// <summary>
/// Charts a level on a song's beats with the game's course designer: the analysed sections give the
/// course its regimes (quiet ones calm, loud ones loud, the one before a loud one its build, the last one
/// the finale), and the difficulty how fast the run is, how close its moments stand, what it holds and
/// how thin the margins of its choices are.
/// </summary>
public static class Charter
{
    // Items keep clear of the start: the runner needs a moment to get going.
    private const double FirstItemSeconds = 3;

    /// <summary>Charts <paramref name="analysis"/> at <paramref name="difficulty"/>.</summary>
    public static ChartResult Chart(BeatAnalysis analysis, ChartDifficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        CourseStyle style = Style(analysis, difficulty);
        var pulse = ChartPulse.Of(analysis, FastestPulseBpm(difficulty));
        CourseDesign design = CourseDesigner.Design(Beats(analysis, pulse), style);
        return new ChartResult
        {
            Rows = design.Rows,
            Speed = style.Speed,
            Bpm = pulse.Bpm,
            Difficulty = difficulty,
            Proof = design.Proof,
            Softened = design.Softened,
            Report = design.Report,
        };
    }

    /// <summary>
    /// The fastest pulse a level of <paramref name="difficulty"/> is laid on, beats a minute: a fast song
    /// is run at half its tempo below hard, where a runner keeps up with it beat for beat.
    /// </summary>
    public static double FastestPulseBpm(ChartDifficulty difficulty) => difficulty switch
    {
        ChartDifficulty.Easy or ChartDifficulty.Normal => 160,
        _ => TempoTracker.FastestBpm,
    };

    private static CourseStyle Style(BeatAnalysis analysis, ChartDifficulty difficulty)
    {
        // The same song charts the same level every time.
        ulong seed = (ulong)(analysis.Beats.Count * 7919 + (int)Math.Round(analysis.Tempo * 100) + (int)difficulty);
        return difficulty switch
        {
            ChartDifficulty.Easy => new CourseStyle { Difficulty = 0.1, Speed = 9f, MinGap = 0.5, Seed = seed },
            ChartDifficulty.Normal => new CourseStyle
            {
                Difficulty = 0.45,
                Speed = 10.5f,
                MinGap = 0.36,
                Seed = seed,
                Walls = true,
                Glass = true,
                Jumps = true,
            },
            _ => new CourseStyle
            {
                Difficulty = 0.8,
                Speed = 12f,
                MinGap = 0.26,
                Seed = seed,
                Walls = true,
                Glass = true,
                Jumps = true,
                SideRoads = true,
                MovingDoors = 1,
            },
        };
    }

    private static CourseBeats Beats(BeatAnalysis analysis, ChartPulse pulse)
    {
        IReadOnlyList<SongSection> sections = analysis.Sections;
        var moods = new List<CourseSection>(sections.Count);
        for (int i = 0; i < sections.Count; i++)
        {
            SongSection s = sections[i];
            bool loud = s.Intensity >= 0.67f;
            bool quiet = s.Intensity < 0.34f;
            bool beforeLoud = i + 1 < sections.Count && sections[i + 1].Intensity >= 0.67f;
            CourseMood mood = i == sections.Count - 1 && sections.Count > 1 ? CourseMood.Finale
                : loud ? CourseMood.Loud
                : quiet ? CourseMood.Calm
                : beforeLoud ? CourseMood.Build
                : CourseMood.Steady;
            (int first, int end) = pulse.Span(s);
            if (end > first)
                moods.Add(new CourseSection(first, end, mood));
        }
        return new CourseBeats
        {
            Beats = pulse.Beats,
            BeatsPerBar = pulse.BeatsPerBar,
            FirstDownbeat = pulse.FirstDownbeat,
            Sections = moods,
            FirstItemSeconds = FirstItemSeconds,
        };
    }
}
