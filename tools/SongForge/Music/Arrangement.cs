/*
 * Parses a form string into consecutive sections and converts bars and beats to seconds, counting
 * four beats to a bar. The constructor does the parsing once; the lengths and times are then
 * derived from its results.
 */
namespace SongForge.Music;

/// <summary>The song's sections laid on its beat grid.</summary>
internal sealed class Arrangement
{
    /// <summary>Seconds of ring-out after the last bar, so the final chord and the reverb can fade.</summary>
    public const double TailSeconds = 2.5;

    public Arrangement(int bpm, string form)
    {
        BeatSeconds = 60.0 / bpm;
        var sections = new List<Section>();
        var seen = new Dictionary<SectionKind, int>();
        int bar = 0;
        foreach (string token in form.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first digit, so "Br8" gives "Br" and 8; a token without a digit makes
            // the slice below throw.
            int digits = token.IndexOfAny("0123456789".ToCharArray());
            string name = token[..digits];
            int bars = int.Parse(token[digits..], System.Globalization.CultureInfo.InvariantCulture);
            SectionKind kind = name switch
            {
                "I" => SectionKind.Intro,
                "V" => SectionKind.Verse,
                "B" => SectionKind.Build,
                "C" => SectionKind.Chorus,
                "Br" => SectionKind.Breakdown,
                "O" => SectionKind.Outro,
                _ => throw new FormatException($"unknown section '{token}'"),
            };
            // A kind not seen before leaves occurrence at 0, so a second chorus gets 1, which
            // LevelDesigner requires before it insists on a side gap.
            seen.TryGetValue(kind, out int occurrence);
            seen[kind] = occurrence + 1;
            sections.Add(new Section(kind, bar, bars, occurrence));
            bar += bars;
        }
        Sections = sections;
        Bars = bar;
    }

    public double BeatSeconds { get; }
    public double BarSeconds => BeatSeconds * 4;
    public double StepSeconds => BeatSeconds / 4;
    public IReadOnlyList<Section> Sections { get; }
    public int Bars { get; }
    public int Beats => Bars * 4;
    public double MusicEnd => Bars * BarSeconds;
    public double TotalSeconds => MusicEnd + TailSeconds;

    public double BeatTime(double beat) => beat * BeatSeconds;

    public double BarTime(double bar) => bar * BarSeconds;

    public Section SectionAtBar(int bar)
    {
        foreach (Section s in Sections)
        {
            // The end bar is exclusive: after "I4 V8", bar 4 belongs to the verse.
            if (bar >= s.StartBar && bar < s.EndBar)
                return s;
        }
        // Bars past the end, as during the ring-out, count as the last section.
        return Sections[^1];
    }
}
