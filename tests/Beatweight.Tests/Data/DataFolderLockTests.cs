/*
 * Checks the lock that gives one holder at a time the use of a data folder, and the clean-up that
 * the holder can then do. TryTake returns null when the folder is already held, and disposing the
 * lock frees it for the next taker. RemoveLeftovers is called on a taken lock, deletes unfinished
 * files by their name pattern and returns how many it removed.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Data;

/// <summary>One game at a time on a data folder, and what a killed one left half-written cleared by the next.</summary>
public sealed class DataFolderLockTests : EngineTest
{
    [Fact]
    public void A_second_taker_of_a_held_folder_is_refused_until_the_first_lets_go()
    {
        using (DataFolderLock? first = DataFolderLock.TryTake(DataDir, out string? problem))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(problem);
            Assert.Null(DataFolderLock.TryTake(DataDir, out _));
            // Another folder is another game's business.
            using DataFolderLock? other = DataFolderLock.TryTake(Path.Combine(DataDir, "other"), out _);
            Assert.NotNull(other);
        }
        using DataFolderLock? again = DataFolderLock.TryTake(DataDir, out _);
        // The first lock was disposed at the end of the block above. A refusal would give null
        // here, and the assertion fails on null as well as on false.
        Assert.True(again?.Held);
    }

    [Fact]
    public void The_holder_removes_the_temporary_files_of_saves_downloads_and_imports_and_nothing_else()
    {
        // Two name shapes are covered: a save's name followed by two random-looking parts and
        // .tmp, and a dot-prefixed media name ending in .part.
        string[] leftovers =
        [
            "json/userData.json.x1b2c3d4.e5f.tmp",
            "prefs.json.k9j8h7g6.f5d.tmp",
            "window.json.aaaaaaaa.bbb.tmp",
            "mp3/.1003.mp3.q1w2e3r4.t5y.part",
            "audition/.1003r.mp3.q1w2e3r4.t5y.part",
            "user-songs/.1000000007.mp3.z9x8c7v6.b5n.part",
            "user-songs/.1000000007.png.z9x8c7v6.b5n.part",
        ];
        // Several of these are the finished counterparts of the leftovers, so a pattern that is
        // too wide would delete real data and fail here.
        string[] kept = ["json/userData.json", "prefs.json", "mp3/1003.mp3", "user-songs/1000000007.json", "analytics.jsonl", "mp3/notes.txt"];
        foreach (string file in leftovers.Concat(kept))
        {
            string path = Path.Combine(DataDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }

        using DataFolderLock? taken = DataFolderLock.TryTake(DataDir, out _);
        Assert.Equal(leftovers.Length, taken!.RemoveLeftovers());

        Assert.All(leftovers, file => Assert.False(File.Exists(Path.Combine(DataDir, file)), file));
        Assert.All(kept, file => Assert.True(File.Exists(Path.Combine(DataDir, file)), file));
    }
}
