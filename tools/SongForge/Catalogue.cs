/*
 * Holds the fixed song table as plain data: one read-only list of plans, with no logic of its own.
 * Each plan joins what describes the music (tempo, root, scale, style, form, chords, seed) to what
 * describes play and unlocking (level, speed, obstacles, lock, price, download). The list is
 * written out by hand, so its order and the steady climb in tempo, speed and difficulty hold only
 * while edits keep them.
 */
using SongForge.Music;

namespace SongForge;

/// <summary>
/// The songs of the game, in catalogue order, gentlest first. The first two are free and packaged; the
/// rest unlock with gold or a video, and most of them come from the content server.
/// </summary>
internal static class Catalogue
{
    /// <summary>
    /// Shared by four of the entries below; as a compile-time constant it does not depend on the
    /// order of static initialisation.
    /// </summary>
    public const string Studio = "Beatweight Studio";

    /// <summary>
    /// The initialiser runs once and later reads return the same list. Difficulty climbs from 0 to
    /// 1 in even steps over the eight entries, index / 7 rounded to two places: the fourth song has
    /// 3 / 7 = 0.43. Adding or removing a song therefore means respacing the values. Obstacles
    /// accumulate: walls from the second song, then glass, jumps, moving doors and side gaps, one
    /// new kind per song, and none is dropped later.
    /// </summary>
    public static IReadOnlyList<SongPlan> Songs { get; } =
    [
        new SongPlan
        {
            // Ids run upward without gaps. The seed repeats the id's digits in hexadecimal, so
            // 0x1000 is 4096, not 1000. PriceInRuns accompanies LockState 1 only; entries with 0
            // or 2 leave it unset. Flags not named here, such as Walls, keep the defaults of
            // SongPlan.
            Id = 1000, Name = "Lemon Peel Parade", Author = Studio,
            Bpm = 100, Root = 48, Scale = Scale.Major, Style = Style.Chill,
            Form = "I4 V8 B4 C8 Br8 C8 O4", VerseChords = [0, 5, 3, 4], ChorusChords = [3, 4, 2, 5],
            Seed = 0x1000, Level = "easy", Difficulty = 0.0, Speed = 8f, LockState = 0, IsDownload = 0,
        },
        new SongPlan
        {
            Id = 1001, Name = "Pocket Full of Candy", Author = Studio,
            Bpm = 112, Root = 43, Scale = Scale.Major, Style = Style.SynthPop,
            Form = "I4 V8 B4 C8 Br8 B4 C16 O4", VerseChords = [0, 4, 5, 3], ChorusChords = [5, 3, 0, 4],
            Seed = 0x1001, Level = "easy", Difficulty = 0.14, Speed = 9f, LockState = 0, IsDownload = 0,
            Walls = true,
        },
        new SongPlan
        {
            Id = 1002, Name = "Neon Noodle Bar", Author = "Mochi Machine",
            Bpm = 118, Root = 45, Scale = Scale.Dorian, Style = Style.Disco,
            Form = "I8 V8 B4 C8 Br8 B4 C16 O4", VerseChords = [0, 3, 0, 3], ChorusChords = [0, 2, 3, 6],
            Seed = 0x1002, Level = "normal", Difficulty = 0.29, Speed = 10f, LockState = 1, PriceInRuns = 1.5, IsDownload = 0,
            Walls = true, Glass = true,
        },
        new SongPlan
        {
            Id = 1003, Name = "Midnight Milkshake", Author = "Kettle & Crumb",
            Bpm = 122, Root = 41, Scale = Scale.Minor, Style = Style.House,
            Form = "I4 V16 B4 C8 Br8 B4 C16 O4", VerseChords = [0, 5, 2, 6], ChorusChords = [5, 6, 4, 0],
            Seed = 0x1003, Level = "normal", Difficulty = 0.43, Speed = 10.5f, LockState = 1, PriceInRuns = 2, IsDownload = 1,
            Walls = true, Glass = true, Jumps = true,
        },
        new SongPlan
        {
            Id = 1004, Name = "Glass Elevator", Author = Studio,
            Bpm = 126, Root = 38, Scale = Scale.Minor, Style = Style.Electro,
            Form = "I8 V16 B4 C8 Br8 B4 C16 O4", VerseChords = [0, 0, 5, 6], ChorusChords = [0, 5, 2, 6],
            Seed = 0x1004, Level = "hard", Difficulty = 0.57, Speed = 11.5f, LockState = 2, IsDownload = 1,
            Walls = true, Glass = true, Jumps = true, MovingDoors = 1,
        },
        new SongPlan
        {
            Id = 1005, Name = "Marshmallow Stomp", Author = "Mochi Machine",
            Bpm = 130, Root = 40, Scale = Scale.Minor, Style = Style.BigRoom,
            Form = "I4 V8 B4 C8 V8 B4 C8 Br8 B4 C16 O4", VerseChords = [0, 5, 3, 6], ChorusChords = [5, 6, 0, 4],
            Seed = 0x1005, Level = "hard", Difficulty = 0.71, Speed = 12f, LockState = 1, PriceInRuns = 2.5, IsDownload = 1,
            Walls = true, Glass = true, Jumps = true, SideGaps = true, MovingDoors = 1,
        },
        new SongPlan
        {
            Id = 1006, Name = "Rocket Lunchbox", Author = "Juniper Vale",
            Bpm = 138, Root = 47, Scale = Scale.Minor, Style = Style.Trance,
            Form = "I8 V8 B4 C8 V8 B4 C8 Br8 B4 C16 O8", VerseChords = [0, 5, 2, 6], ChorusChords = [5, 2, 6, 0],
            Seed = 0x1006, Level = "expert", Difficulty = 0.86, Speed = 13f, LockState = 2, IsDownload = 1,
            Walls = true, Glass = true, Jumps = true, SideGaps = true, MovingDoors = 1,
        },
        new SongPlan
        {
            Id = 1007, Name = "Turbo Waffle", Author = Studio,
            Bpm = 150, Root = 37, Scale = Scale.Minor, Style = Style.Breaks,
            Form = "I8 V16 B4 C8 V8 B4 C8 Br8 B8 C16 O8", VerseChords = [0, 6, 5, 6], ChorusChords = [0, 5, 3, 4],
            Seed = 0x1007, Level = "expert", Difficulty = 1.0, Speed = 14f, LockState = 1, PriceInRuns = 3, IsDownload = 1,
            Walls = true, Glass = true, Jumps = true, SideGaps = true, MovingDoors = 1,
        },
    ];
}
