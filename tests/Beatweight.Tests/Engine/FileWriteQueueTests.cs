/*
 * Writes real files under DataDir through a FileWriteQueue, with and without its background
 * writer. After StartBackground, Replace queues a write, and its outcome is held back until the
 * frame thread drains MainThread or disposes the queue. Without that call, Replace does the write
 * and calls back before it returns.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

/// <summary>Whole-file writes off the frame thread: in order, each one written, outcomes back on the frame thread.</summary>
public sealed class FileWriteQueueTests : EngineTest
{
    [Fact]
    public void Writes_in_the_background_land_in_order_and_tell_their_outcome_on_the_frame_thread_in_order()
    {
        using var writes = new FileWriteQueue();
        writes.StartBackground();
        string path = Path.Combine(DataDir, "save.json");
        int frameThread = Environment.CurrentManagedThreadId;
        var told = new List<(int Value, string? Error, int Thread)>();
        var seen = new List<string>();
        for (int i = 1; i <= 200; i++)
        {
            int value = i;
            // Each write sees the one before it in place: none is skipped or overtaken.
            writes.Replace(path, [], System.Text.Encoding.UTF8.GetBytes(value.ToString(System.Globalization.CultureInfo.InvariantCulture)), error =>
                told.Add((value, error, Environment.CurrentManagedThreadId)), beforeRename: _ =>
                {
                    // The first write finds no file and adds nothing; write k reads k - 1, so 200
                    // writes leave "1" to "199" here.
                    if (File.Exists(path))
                        seen.Add(File.ReadAllText(path));
                });
        }
        // Flush waits for the files but delivers no outcome, so told stays empty until Drain. The
        // hook fills seen while the writes are done, so it is read only after this wait.
        writes.Flush();

        Assert.Equal("200", File.ReadAllText(path));
        Assert.Equal(Enumerable.Range(1, 199).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
        Assert.Empty(told);
        World.Current.MainThread.Drain();
        Assert.Equal(Enumerable.Range(1, 200), told.Select(t => t.Value));
        Assert.All(told, t => Assert.Equal((null, frameThread), (t.Error, t.Thread)));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_in_the_background_tells_its_error_and_the_next_write_goes_on()
    {
        using var writes = new FileWriteQueue();
        writes.StartBackground();
        string blocked = Path.Combine(DataDir, "blocked");
        // A folder standing at the target path makes the first replace fail.
        Directory.CreateDirectory(blocked);
        string good = Path.Combine(DataDir, "good.json");
        var errors = new List<string?>();

        writes.Replace(blocked, [], [1], errors.Add);
        writes.Replace(good, [], [2], errors.Add);
        // Dispose finishes both writes and tells their outcomes itself, with no Drain. The using
        // calls it once more at the end, so it has to bear a second call.
        writes.Dispose();

        Assert.Equal(2, errors.Count);
        Assert.NotNull(errors[0]);
        Assert.Null(errors[1]);
        Assert.Equal([2], File.ReadAllBytes(good));
        Assert.False(writes.InBackground);
    }

    [Fact]
    public void Without_the_writer_thread_a_write_is_done_when_asked_and_its_time_counts_as_blocked()
    {
        var writes = new FileWriteQueue();
        string path = Path.Combine(DataDir, "now.json");
        // Starts as text, since null means success and would hide a callback that never came.
        string? outcome = "not told";

        writes.Replace(path, [], [7], error => outcome = error);

        Assert.Null(outcome);
        Assert.Equal([7], File.ReadAllBytes(path));
        Assert.True(writes.TakeBlockedSeconds() > 0);
        // Taking the seconds sets them back to zero.
        Assert.Equal(0, writes.TakeBlockedSeconds());
    }
}
