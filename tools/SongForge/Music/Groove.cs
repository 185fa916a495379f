/*
 * Holds the rhythm patterns and sound settings of each style as immutable data. For picks the set
 * for a style; Composer reads the rows one character per sixteenth and turns them into hits and
 * notes, using Swing, Keys, Arp16, SeventhChords and Pump to shape the parts. A row in use is 16
 * characters long, and a setting that a style leaves out keeps the default given at its property.
 */
namespace SongForge.Music;

/// <summary>
/// One bar of a style's rhythm section on the sixteenth grid. In drum rows 'x' is a hit and 'g' a ghost
/// note; in the bass row 'x' starts the chord root, 'o' its octave, '5' its fifth and '-' holds; in the
/// chord row 'x' starts a chord and '-' holds it.
/// </summary>
internal sealed record Groove
{
    /// <summary>
    /// Composer indexes this row directly for all 16 steps, so it must be full length. Only 'x'
    /// counts here; a 'g' would be silent.
    /// </summary>
    public required string Kick { get; init; }
    /// <summary>
    /// The empty default means the style has no such drum, because Composer.Hits finds nothing past
    /// the end of a row. Styles that fill both Snare and Clap layer the two on the backbeat.
    /// </summary>
    public string Snare { get; init; } = "";
    public string Clap { get; init; } = "";
    public required string Hat { get; init; }
    public string Open { get; init; } = "";
    /// <summary>
    /// Needs all 16 characters. A '-' only lengthens the note before it in the same bar; one with
    /// no start before it is silent. Builds ignore this row and play their own.
    /// </summary>
    public required string Bass { get; init; }
    /// <summary>
    /// Needs all 16 characters as well. It times the stabs only, since pads are held for the bar
    /// whatever it says.
    /// </summary>
    public required string Chords { get; init; }

    /// <summary>Share of a sixteenth pair taken by its first note: 0.5 straight, more swings.</summary>
    public double Swing { get; init; } = 0.5;

    /// <summary>Chords on the electric piano rather than the saw stack.</summary>
    public bool Keys { get; init; }

    /// <summary>Arpeggio in sixteenths (else eighths).</summary>
    public bool Arp16 { get; init; } = true;

    /// <summary>
    /// Adds a fourth tone to each chord, which fills out pads and stabs and gives the arpeggio six
    /// tones to run over instead of five.
    /// </summary>
    public bool SeventhChords { get; init; }
    public double KickTune { get; init; } = 48;
    public double BassCutoff { get; init; } = 320;
    public double BassEnvelope { get; init; } = 3;
    /// <summary>
    /// Full depth, as used in the chorus; Composer.Pump scales it down elsewhere, for example to 70
    /// % in a verse.
    /// </summary>
    public double Pump { get; init; } = 0.55;

    /// <summary>
    /// Builds a new set on each call. Breaks has no arm of its own and gets its patterns from the
    /// default arm, as would a style added to the enum without an arm here.
    /// </summary>
    public static Groove For(Style style) => style switch
    {
        Style.Chill => new Groove
        {
            Kick = "x......x..x.....",
            Snare = "....x.......x..g",
            Hat = "x.x.x.x.x.x.x.x.",
            Bass = "x-----x-x---o-..",
            Chords = "x-----x---x-----",
            Swing = 0.58,
            Keys = true,
            Arp16 = false,
            SeventhChords = true,
            KickTune = 52,
            BassCutoff = 260,
            BassEnvelope = 1.5,
            Pump = 0.2,
        },
        Style.SynthPop => new Groove
        {
            Kick = "x...x...x...x...",
            Snare = "....x.......x...",
            Clap = "....x.......x...",
            Hat = "x.x.x.x.x.x.x.x.",
            Open = "..............x.",
            Bass = "x.x.x.x.x.x.o.x.",
            Chords = "x..x..x...x..x..",
            Swing = 0.52,
            Pump = 0.4,
        },
        Style.Disco => new Groove
        {
            Kick = "x...x...x...x...",
            Clap = "....x.......x...",
            Snare = "....x.......x...",
            Hat = "xxxxxxxxxxxxxxxx",
            Open = "..x...x...x...x.",
            Bass = "x.o.x.o.x.o.5.o.",
            Chords = "..x-..x-..x-.xx-",
            Swing = 0.54,
            Keys = true,
            SeventhChords = true,
            BassCutoff = 420,
            Pump = 0.35,
        },
        Style.House => new Groove
        {
            Kick = "x...x...x...x...",
            Clap = "....x.......x...",
            Hat = "x.x.x.x.x.x.x.x.",
            Open = "..x...x...x...x.",
            Bass = "..x-..x-..x-..o-",
            Chords = "..x...x..x..x...",
            Swing = 0.55,
            SeventhChords = true,
            Pump = 0.55,
        },
        Style.Electro => new Groove
        {
            Kick = "x...x...x...x...",
            Snare = "....x.......x...",
            Clap = "....x.......x...",
            Hat = "xxxxxxxxxxxxxxxx",
            Bass = "x..x..x.x..x..o.",
            Chords = "x-.x-.x-..x-.x-.",
            BassCutoff = 380,
            BassEnvelope = 4,
            Pump = 0.5,
        },
        Style.BigRoom => new Groove
        {
            Kick = "x...x...x...x...",
            Clap = "....x.......x...",
            Snare = "....x.......x...",
            Hat = "..x...x...x...x.",
            Open = "..x...x...x...x.",
            Bass = "..x-..x-..x-..x-",
            Chords = "x--x--x---x--x--",
            KickTune = 46,
            Pump = 0.7,
        },
        Style.Trance => new Groove
        {
            Kick = "x...x...x...x...",
            Clap = "....x.......x...",
            Hat = "xxxxxxxxxxxxxxxx",
            Open = "..x...x...x...x.",
            Bass = ".xxx.xxx.xxx.xxx",
            Chords = "x---------------",
            BassCutoff = 300,
            BassEnvelope = 2.5,
            Pump = 0.75,
        },
        _ => new Groove
        {
            Kick = "x.........x..x..",
            Snare = "....x..g....x..g",
            Hat = "xxxxxxxxxxxxxxxx",
            Open = ".......x........",
            Bass = "x-----..x-x-----",
            Chords = "x-------x--x----",
            BassCutoff = 360,
            BassEnvelope = 3.5,
            Pump = 0.45,
        },
    };
}
