/*
 * Builds the score for a song by walking the arrangement bar by bar. The constructor prepares the
 * groove and the eight-bar melody phrases; Compose then looks up each bar's section and chord,
 * lets the drum, bass, harmony and melody methods append their notes to the shared score, and
 * records one pump depth and one pad brightness. Those two lists are therefore indexed by bar.
 * Compose adds to the score the instance holds, so call it once per instance. The methods also
 * share one seeded random source, so the order of the calls is part of the result.
 */
using Beatweight.Courses;

namespace SongForge.Music;

/// <summary>Turns a song plan into a score: chords, grooves, melodies and their arrangement over the sections.</summary>
internal sealed class Composer
{
    /// <summary>
    /// Groove patterns hold one character per step. Kick, Bass and Chords are indexed directly and
    /// need at least this many characters; the patterns read through Hits may be shorter.
    /// </summary>
    private const int BarSteps = 16;

    private readonly SongPlan plan;
    private readonly Arrangement arrangement;
    private readonly Groove groove;
    private readonly SeededRandom rng;
    private readonly Score score = new();
    private readonly int leadRoot;
    private readonly List<MelodyNote> chorusPhrase;
    private readonly List<MelodyNote> chorusLifted;
    private readonly List<MelodyNote> versePhrase;

    public Composer(SongPlan plan, Arrangement arrangement)
    {
        this.plan = plan;
        this.arrangement = arrangement;
        groove = Groove.For(plan.Style);
        rng = new SeededRandom(plan.Seed);
        leadRoot = plan.Root;
        // Raises the lead by whole octaves, which keeps the key: a root of 45 goes to 57, then 69.
        // A root already at 62 or above stays as it is.
        while (leadRoot < 62)
            leadRoot += 12;

        var melody = new Melody(rng.Fork(1));
        // Repeats the chord list until it covers eight bars, so four chords are heard twice. An
        // empty list would make the remainder divide by zero.
        int[] chorusBars = [.. Enumerable.Range(0, 8).Select(i => plan.ChorusChords[i % plan.ChorusChords.Length])];
        int[] verseBars = [.. Enumerable.Range(0, 8).Select(i => plan.VerseChords[i % plan.VerseChords.Length])];
        double energy = plan.Style is Style.Chill ? 0.35 : plan.Style is Style.Trance or Style.BigRoom ? 0.5 : 0.6;
        chorusPhrase = melody.Phrase(chorusBars, energy, 4);
        chorusLifted = melody.Lifted(chorusPhrase, chorusBars);
        versePhrase = melody.Phrase(verseBars, energy * 0.6, 1);
    }

    public Score Compose()
    {
        for (int bar = 0; bar < arrangement.Bars; bar++)
        {
            Section section = arrangement.SectionAtBar(bar);
            int k = bar - section.StartBar;
            int chord = ChordAt(bar);
            Drums(bar, section, k);
            Bass(bar, section, k, chord);
            Harmony(bar, section, k, chord);
            Melodies(bar, section, k);
            score.PumpDepthPerBar.Add(Pump(section, k));
            score.PadBrightPerBar.Add(Brightness(section, k));
        }
        // A build's riser lasts the whole section; a breakdown's covers only its last two bars.
        // Both end as the next section begins.
        foreach (Section s in arrangement.Sections)
        {
            if (s.Kind == SectionKind.Build)
                score.Risers.Add((arrangement.BarTime(s.StartBar), s.Bars * arrangement.BarSeconds));
            else if (s.Kind == SectionKind.Breakdown)
                score.Risers.Add((arrangement.BarTime(s.EndBar - 2), 2 * arrangement.BarSeconds));
        }
        return score;
    }

    /// <summary>The chord (a scale degree) of a bar.</summary>
    public int ChordAt(int bar)
    {
        // Chords count from the section's start and wrap, so with four chords bar 5 takes index 1.
        // Two last bars differ: a build closes on the final chorus chord, and an outro closes on
        // degree 0.
        Section s = arrangement.SectionAtBar(bar);
        int k = bar - s.StartBar;
        return s.Kind switch
        {
            SectionKind.Chorus or SectionKind.Breakdown => plan.ChorusChords[k % plan.ChorusChords.Length],
            SectionKind.Build when k == s.Bars - 1 => plan.ChorusChords[^1],
            SectionKind.Outro when k == s.Bars - 1 => 0,
            _ => plan.VerseChords[k % plan.VerseChords.Length],
        };
    }

    /// <summary>
    /// Swing delays odd steps only: 0.5 gives straight time, and 0.6 delays them by a fifth of a
    /// step. A step of 16 or more simply runs on into the following bars, which Play relies on for
    /// note ends.
    /// </summary>
    private double StepTime(int bar, double step)
    {
        int whole = (int)Math.Floor(step);
        double swing = whole % 2 == 1 ? (groove.Swing - 0.5) * 2 * arrangement.StepSeconds : 0;
        return arrangement.BarTime(bar) + step * arrangement.StepSeconds + swing;
    }

    /// <summary>
    /// Varies a level by up to 0.06 and keeps it within 0.05 to 1. Each call draws from the shared
    /// random source, so one added or removed note changes the variation of those after it.
    /// </summary>
    private float Vel(double v) => (float)Math.Clamp(v + rng.Range(-0.06, 0.06), 0.05, 1.0);

    private void Drums(int bar, Section s, int k)
    {
        bool firstHalf = k < s.Bars / 2;
        bool phraseEnd = k % 8 == 7 || k == s.Bars - 1;
        // The switch chooses which groove parts sound in this bar, and the step loop further down
        // plays them. Hits that do not follow the groove are added inside the switch.
        bool kick = false, backbeat = false, hats = false, open = false, fill = false;
        double hatLevel = 1;
        switch (s.Kind)
        {
            case SectionKind.Intro:
                hats = s.Bars < 8 || !firstHalf;
                hatLevel = 0.6;
                kick = !firstHalf && plan.Style != Style.Chill;
                fill = k == s.Bars - 1;
                break;
            case SectionKind.Verse:
                kick = backbeat = hats = true;
                open = !firstHalf;
                fill = phraseEnd;
                break;
            case SectionKind.Build:
                hats = true;
                hatLevel = 0.8;
                BuildRoll(bar, s, k);
                // The build ignores the groove's kick and plays one on each beat. Its last bar
                // keeps only the first two, leaving a gap before the next section.
                for (int beat = 0; beat < 4; beat++)
                {
                    if (k < s.Bars - 1 || beat < 2)
                        score.Kick.Add(new Hit(StepTime(bar, beat * 4), Vel(0.95)));
                }
                break;
            case SectionKind.Chorus:
                kick = backbeat = hats = open = true;
                // The chorus gets a fill every eighth bar but not on its last: in 16 bars, bar 7
                // has one and bar 15 does not.
                fill = phraseEnd && k != s.Bars - 1;
                if (k % 8 == 0)
                    score.Crash.Add(new Hit(StepTime(bar, 0), 0.9f));
                break;
            case SectionKind.Breakdown:
                hats = !firstHalf;
                hatLevel = 0.45;
                if (k == s.Bars - 1)
                    BuildRoll(bar, s, k);
                break;
            case SectionKind.Outro:
                // The outro's last bar switches off kick, hats and backbeat, leaving a single
                // crash and kick on its first step.
                bool last = k == s.Bars - 1;
                kick = !last;
                backbeat = firstHalf;
                hats = !last;
                hatLevel = firstHalf ? 1 : 0.6;
                if (k == 0 || last)
                    score.Crash.Add(new Hit(StepTime(bar, 0), last ? 0.7f : 0.85f));
                if (last)
                    score.Kick.Add(new Hit(StepTime(bar, 0), 1f));
                break;
        }

        if (s.Kind == SectionKind.Verse && k == 0)
            score.Crash.Add(new Hit(StepTime(bar, 0), 0.6f));

        for (int step = 0; step < BarSteps; step++)
        {
            // A fill takes the last four steps. It silences the groove's snare and clap there,
            // while kick and hats go on, and climbs through 0.45, 0.58, 0.71 and 0.84 before
            // variation.
            bool inFill = fill && step >= 12;
            if (kick && groove.Kick[step] == 'x')
                score.Kick.Add(new Hit(StepTime(bar, step), Vel(1.0)));
            if (backbeat && !inFill)
            {
                if (Hits(groove.Snare, step, out float snare))
                    score.Snare.Add(new Hit(StepTime(bar, step), Vel(snare * 0.9)));
                if (Hits(groove.Clap, step, out float clap))
                    score.Clap.Add(new Hit(StepTime(bar, step), Vel(clap * 0.85)));
            }
            if (hats && Hits(groove.Hat, step, out float hat))
            {
                double accent = step % 4 == 2 ? 1.0 : step % 2 == 0 ? 0.7 : 0.5;
                // The shift of up to 2 ms could put a hat on the song's very first step before
                // time zero, hence the lower bound.
                score.HatClosed.Add(new Hit(Math.Max(0, StepTime(bar, step) + rng.Range(-0.002, 0.002)), Vel(hat * accent * hatLevel)));
            }
            if (open && Hits(groove.Open, step, out float openHit))
                score.HatOpen.Add(new Hit(StepTime(bar, step), Vel(openHit * 0.7)));
            if (inFill)
                score.Snare.Add(new Hit(StepTime(bar, step), Vel(0.45 + 0.13 * (step - 12))));
        }
    }

    private static bool Hits(string pattern, int step, out float velocity)
    {
        velocity = 0;
        if (pattern.Length <= step)
            return false;
        velocity = pattern[step] switch { 'x' => 1f, 'g' => 0.35f, _ => 0f };
        return velocity > 0;
    }

    /// <summary>A snare roll that doubles its pace as the build goes on.</summary>
    private void BuildRoll(int bar, Section s, int k)
    {
        double progress = (k + 1.0) / s.Bars;
        // In an eight-bar build, bars 0 to 3 hit every fourth step, bars 4 and 5 every second, and
        // bars 6 and 7 every step. A breakdown keeps to every second step.
        int every = s.Kind == SectionKind.Breakdown ? 2 : progress <= 0.5 ? 4 : progress <= 0.75 ? 2 : 1;
        for (int step = 0; step < BarSteps; step += every)
        {
            double within = (double)step / BarSteps;
            // Loudness follows the place in the whole section. A breakdown rolls only in its last
            // bar, so with eight bars it starts at 0.825, not 0.3.
            double v = 0.3 + 0.6 * ((k + within) / s.Bars);
            score.Snare.Add(new Hit(StepTime(bar, step), Vel(v)));
        }
    }

    private int BassPitch(int chord)
    {
        int pitch = plan.Scale.Pitch(plan.Root, chord);
        // Brings the chord's note down by octaves to at most 7 semitones above the root: 9 above
        // becomes 3 below.
        while (pitch > plan.Root + 7)
            pitch -= 12;
        return pitch;
    }

    private void Bass(int bar, Section s, int k, int chord)
    {
        bool play = s.Kind switch
        {
            SectionKind.Verse or SectionKind.Chorus => true,
            SectionKind.Build => true,
            SectionKind.Outro => k < s.Bars / 2,
            _ => false,
        };
        if (!play)
            return;
        int root = BassPitch(chord);
        string pattern = s.Kind == SectionKind.Build ? "x.x.x.x.x.x.x.x." : groove.Bass;
        for (int step = 0; step < BarSteps; step++)
        {
            char c = pattern[step];
            if (c is not ('x' or 'o' or '5'))
                continue;
            // Each '-' after a note lengthens it by a step, so "x---" lasts four. A note cannot be
            // tied over the bar line, because the count stops at the bar's end.
            int length = 1;
            while (step + length < BarSteps && pattern[step + length] == '-')
                length++;
            int pitch = c switch { 'o' => root + 12, '5' => root + 7, _ => root };
            double held = length * arrangement.StepSeconds * 0.9;
            double v = s.Kind == SectionKind.Build ? 0.6 + 0.3 * k / s.Bars : 0.9;
            score.Bass.Add(new Note(StepTime(bar, step), held, pitch, Vel(v)));
        }
    }

    /// <summary>
    /// Folds each chord note into the twelve semitones from center - 6 to center + 5, so successive
    /// chords stay in one register. With a center of 60, 67 becomes 55. Folding can change the
    /// order, so the notes are sorted again; the arpeggio needs the lowest two first.
    /// </summary>
    private int[] Voicing(int chord, int center)
    {
        int[] degrees = Scale.ChordDegrees(chord, groove.SeventhChords);
        var pitches = new List<int>();
        foreach (int degree in degrees)
        {
            int p = plan.Scale.Pitch(plan.Root, degree);
            while (p < center - 6)
                p += 12;
            while (p > center + 5)
                p -= 12;
            pitches.Add(p);
        }
        pitches.Sort();
        return [.. pitches];
    }

    private void Harmony(int bar, Section s, int k, int chord)
    {
        int center = plan.Root + 19;
        int[] voicing = Voicing(chord, center);
        double barTime = arrangement.BarTime(bar);
        double barLength = arrangement.BarSeconds;
        bool finalBar = s.Kind == SectionKind.Outro && k == s.Bars - 1;

        double padLevel = s.Kind switch
        {
            SectionKind.Chorus => 0.35,
            SectionKind.Breakdown => 1.0,
            SectionKind.Build => 0.8,
            SectionKind.Intro => 0.85,
            _ => 0.7,
        };
        // Pads stop just short of the next bar, except in the final bar, where they ring on into
        // the tail.
        double held = finalBar ? barLength + Arrangement.TailSeconds * 0.6 : barLength * 0.98;
        foreach (int p in voicing)
            score.Pad.Add(new Note(barTime, held, p, (float)(padLevel * 0.8)));
        score.Pad.Add(new Note(barTime, held, BassPitch(chord) + 12, (float)(padLevel * 0.6)));

        bool stabs = s.Kind == SectionKind.Chorus || (groove.Keys && s.Kind == SectionKind.Verse && k >= s.Bars / 2);
        if (stabs)
        {
            // The center five semitones higher can fold the same chord into a different inversion
            // from the pad's.
            int[] stabVoicing = Voicing(chord, center + 5);
            for (int step = 0; step < BarSteps; step++)
            {
                if (groove.Chords[step] != 'x')
                    continue;
                int length = 1;
                while (step + length < BarSteps && groove.Chords[step + length] == '-')
                    length++;
                double v = s.Kind == SectionKind.Chorus ? 0.85 : 0.6;
                foreach (int p in stabVoicing)
                    score.Stab.Add(new Note(StepTime(bar, step), length * arrangement.StepSeconds * 0.92, p, Vel(v)));
            }
        }

        bool arp = s.Kind switch
        {
            SectionKind.Intro => s.Bars < 8 || k >= s.Bars / 2,
            SectionKind.Build or SectionKind.Chorus or SectionKind.Breakdown => true,
            SectionKind.Outro => k >= s.Bars / 2 && !finalBar,
            _ => false,
        };
        if (arp)
        {
            // Adds the two lowest notes an octave up. A three-note chord gives five tones, so
            // entry 5 of the order wraps round to the first.
            int[] tones = [.. voicing, voicing[0] + 12, voicing[1] + 12];
            int[] order = plan.Style is Style.Trance or Style.BigRoom ? [0, 2, 4, 1, 3, 5, 2, 4] : [0, 1, 2, 3, 4, 3, 2, 1];
            int every = groove.Arp16 ? 1 : 2;
            double level = s.Kind switch { SectionKind.Chorus => 0.5, SectionKind.Build => 0.75, _ => 1.0 };
            // Counts notes, not steps, and restarts each bar: eighths run through the order once,
            // sixteenths twice.
            int index = 0;
            for (int step = 0; step < BarSteps; step += every)
            {
                int p = tones[order[index++ % order.Length] % tones.Length] + 12;
                score.Arp.Add(new Note(StepTime(bar, step), arrangement.StepSeconds * every * 0.8, p, Vel(level * (step % 4 == 0 ? 1 : 0.8))));
            }
        }
    }

    private void Melodies(int bar, Section s, int k)
    {
        switch (s.Kind)
        {
            case SectionKind.Chorus:
                {
                    List<MelodyNote> phrase = k % 16 >= 8 ? chorusLifted : chorusPhrase;
                    Play(score.Lead, phrase, bar, k % 8, leadRoot, 1f);
                    break;
                }
            // The chorus tune returns softly from its first bar halfway through the breakdown, and
            // leaves the last bar to the snare roll.
            case SectionKind.Breakdown when k >= s.Bars / 2 && k < s.Bars - 1:
                Play(score.Lead, chorusPhrase, bar, k - s.Bars / 2, leadRoot, 0.6f);
                break;
            // The first verse holds its melody back until halfway; later verses have it from the
            // start.
            case SectionKind.Verse when s.Occurrence > 0 || k >= s.Bars / 2:
                Play(score.Pluck, versePhrase, bar, k % 8, leadRoot, 0.85f);
                break;
        }
    }

    /// <summary>The notes of one bar of a phrase, placed in this bar.</summary>
    private void Play(List<Note> target, List<MelodyNote> phrase, int bar, int phraseBar, int root, float level)
    {
        foreach (MelodyNote note in phrase)
        {
            // Phrase steps count from the start of the phrase: step 37 is step 5 of bar 2.
            int barOf = note.Step / BarSteps;
            if (barOf != phraseBar)
                continue;
            int step = note.Step % BarSteps;
            double start = StepTime(bar, step);
            double end = StepTime(bar, step + note.Length);
            int pitch = plan.Scale.Pitch(root, note.Degree);
            // Both ends go through StepTime, so swing shapes the length too. The 4 ms cut
            // separates touching notes, and no note is shorter than 50 ms.
            target.Add(new Note(start, Math.Max(0.05, end - start - 0.004), pitch, note.Velocity * level));
        }
    }

    private double Pump(Section s, int k) => s.Kind switch
    {
        SectionKind.Chorus => groove.Pump,
        SectionKind.Verse => groove.Pump * 0.7,
        SectionKind.Build => groove.Pump * 0.5,
        SectionKind.Outro => k < s.Bars / 2 ? groove.Pump * 0.7 : groove.Pump * 0.4,
        SectionKind.Intro => groove.Pump * 0.3,
        _ => 0,
    };

    private static double Brightness(Section s, int k)
    {
        // The divisor is at least 1, so a one-bar section has progress 0 instead of dividing by
        // zero.
        double progress = (double)k / Math.Max(1, s.Bars - 1);
        return s.Kind switch
        {
            SectionKind.Intro => 0.2 + 0.3 * progress,
            SectionKind.Verse => 0.45,
            SectionKind.Build => 0.3 + 0.7 * progress,
            SectionKind.Chorus => 0.85,
            SectionKind.Breakdown => 0.55 + 0.3 * progress,
            _ => 0.5 - 0.35 * progress,
        };
    }
}
