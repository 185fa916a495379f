using Beatweight.Courses;

namespace SongForge.Music;

/// <summary>
/// Writes eight-bar melodies the way a song is usually built: a two-bar idea, the idea again over the next
/// chords with a new ending, the idea once more, and a closing answer that comes to rest.
/// </summary>
internal sealed class Melody(SeededRandom rng)
{
    private const int BarSteps = 16;

    /// <summary>An eight-bar phrase over <paramref name="chords"/> (one chord degree per bar).</summary>
    public List<MelodyNote> Phrase(IReadOnlyList<int> chords, double density, int center)
    {
        List<(int Step, int Length)> rhythm = Rhythm(density);
        List<MelodyNote> idea = Pitch(rhythm, chords[0], chords[1], center);
        var phrase = new List<MelodyNote>();
        phrase.AddRange(idea);
        phrase.AddRange(Shift(Restate(idea, chords[0], chords[1], chords[2], chords[3], newEnding: true), 2));
        phrase.AddRange(Shift(Restate(idea, chords[0], chords[1], chords[4], chords[5], newEnding: false), 4));
        phrase.AddRange(Shift(Answer(idea, chords[0], chords[6], chords[7], center), 6));
        return phrase;
    }

    /// <summary>The same phrase with a lifted last answer, for the second half of a long chorus.</summary>
    public List<MelodyNote> Lifted(List<MelodyNote> phrase, IReadOnlyList<int> chords)
    {
        var lifted = new List<MelodyNote>();
        foreach (MelodyNote note in phrase)
        {
            if (note.Step < 6 * BarSteps)
            {
                lifted.Add(note);
                continue;
            }
            int chord = chords[note.Step / BarSteps];
            int degree = note.Step >= 7 * BarSteps ? NearestChordTone(note.Degree + 2, chord) : note.Degree;
            lifted.Add(note with { Degree = degree });
        }
        return lifted;
    }

    private List<(int, int)> Rhythm(double density)
    {
        var onsets = new List<int>();
        for (int s = 0; s < 2 * BarSteps - 3; s++)
        {
            double p = s % 8 == 0 ? 0.95
                : s % 4 == 0 ? 0.45 + 0.35 * density
                : s % 2 == 0 ? 0.2 + 0.45 * density
                : 0.04 + 0.22 * density;
            if (s == BarSteps)
                p = 0.85;

            // An anticipation (a note just before the beat) takes the place of the beat.
            if (onsets.Count > 0 && onsets[^1] == s - 1 && s % 4 == 0)
                p *= 0.3;
            if (rng.Chance(p))
                onsets.Add(s);
        }
        if (onsets.Count < 4)
            onsets = [0, 4, 8, 16, 20];
        var rhythm = new List<(int, int)>();
        for (int i = 0; i < onsets.Count; i++)
        {
            int next = i + 1 < onsets.Count ? onsets[i + 1] : 2 * BarSteps;
            int length = Math.Min(next - onsets[i], 6);
            if (length >= 3 && rng.Chance(0.25))
                length -= 1;
            rhythm.Add((onsets[i], length));
        }
        return rhythm;
    }

    private List<MelodyNote> Pitch(List<(int Step, int Length)> rhythm, int chord0, int chord1, int center)
    {
        var notes = new List<MelodyNote>();
        int degree = NearestChordTone(center, chord0);
        int direction = rng.Sign();
        for (int i = 0; i < rhythm.Count; i++)
        {
            (int step, int length) = rhythm[i];
            int chord = step < BarSteps ? chord0 : chord1;
            if (i > 0)
            {
                double r = rng.NextDouble();
                int move = r < 0.55 ? 1 : r < 0.78 ? 2 : r < 0.9 ? 0 : rng.Range(3, 4);
                if (rng.Chance(0.3))
                    direction = -direction;
                if (degree > center + 4)
                    direction = -1;
                else if (degree < center - 4)
                    direction = 1;
                degree += move * direction;
            }
            if (step % 8 == 0 || length >= 4)
                degree = NearestChordTone(degree, chord);
            degree = Math.Clamp(degree, center - 6, center + 6);
            float velocity = (float)((step % 4 == 0 ? 0.9 : 0.72) + rng.Range(-0.05, 0.05));
            notes.Add(new MelodyNote(step, length, degree, velocity));
        }
        return notes;
    }

    /// <summary>The idea moved to new chords: every note keeps its place relative to the chord root.</summary>
    private List<MelodyNote> Restate(List<MelodyNote> idea, int from0, int from1, int to0, int to1, bool newEnding)
    {
        var notes = new List<MelodyNote>();
        for (int i = 0; i < idea.Count; i++)
        {
            MelodyNote note = idea[i];
            bool first = note.Step < BarSteps;
            int shift = first ? to0 - from0 : to1 - from1;
            int chord = first ? to0 : to1;
            int degree = note.Degree + Fold(shift);
            if (newEnding && i >= idea.Count - 2)
                degree += rng.Pick([-2, -1, 1, 2]);
            if (note.Step % 8 == 0 || note.Length >= 4 || (newEnding && i == idea.Count - 1))
                degree = NearestChordTone(degree, chord);
            notes.Add(note with { Degree = degree });
        }
        return notes;
    }

    /// <summary>The first bar of the idea, then a cadence that settles on a long chord tone.</summary>
    private List<MelodyNote> Answer(List<MelodyNote> idea, int from0, int chord6, int chord7, int center)
    {
        var notes = new List<MelodyNote>();
        int last = center;
        foreach (MelodyNote note in idea)
        {
            if (note.Step >= BarSteps)
                break;
            int degree = note.Degree + Fold(chord6 - from0);
            if (note.Step % 8 == 0 || note.Length >= 4)
                degree = NearestChordTone(degree, chord6);
            notes.Add(note with { Degree = degree });
            last = degree;
        }

        // Step towards the home note and hold it.
        int home = NearestChordTone(Math.Clamp(last, center - 3, center + 3), chord7);
        int approach = home + (last > home ? 1 : -1);
        notes.Add(new MelodyNote(BarSteps, 2, approach, 0.78f));
        notes.Add(new MelodyNote(BarSteps + 2, 10, home, 0.88f));
        return notes;
    }

    private static List<MelodyNote> Shift(List<MelodyNote> notes, int bars) =>
        [.. notes.Select(n => n with { Step = n.Step + bars * BarSteps })];

    /// <summary>A transposition in scale steps folded to the nearest way round (never more than a fourth).</summary>
    private static int Fold(int shift)
    {
        shift %= 7;
        if (shift > 3)
            shift -= 7;
        if (shift < -3)
            shift += 7;
        return shift;
    }

    public int NearestChordTone(int degree, int chordRoot)
    {
        for (int distance = 0; distance < 4; distance++)
        {
            foreach (int candidate in (ReadOnlySpan<int>)[degree + distance, degree - distance])
            {
                int relative = ((candidate - chordRoot) % 7 + 7) % 7;
                if (relative is 0 or 2 or 4)
                    return candidate;
            }
        }
        return degree;
    }
}
