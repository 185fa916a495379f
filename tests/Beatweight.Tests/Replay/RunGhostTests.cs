/*
 * Plays the game through its simulate command, twice on one data folder where a ghost is wanted:
 * KeepARun leaves a kept run on disk, then PlayFor plays again for a set number of frames. The
 * tests read the ghost from PlayerManager.Instance once PlayFor has returned, so they see the
 * state its last frame left. They cover where the ghost stands, and the cases where it is hidden
 * or follows no run.
 */
using System.Globalization;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Replay;

/// <summary>The ghost: a faint runner where the song's best kept run was, when the setting asks for it.</summary>
public sealed class RunGhostTests : EngineTest
{
    private string KeepARun(string data, params string[] how)
    {
        // The world is static and a test may play twice in one process, so each play starts from a
        // reset one.
        World.Reset();
        // A first run that fails stops the test here, not later as a missing replay file.
        Assert.Equal(0, GameApp.Run(["simulate", "--data-dir", data, "--content-dir", RepoPaths.Assets, .. how]));
        return Path.Combine(data, ReplayKeeper.FolderName, "1001" + ReplayKeeper.Extension);
    }

    private static void PlayFor(string data, int frames, string input, params string[] more)
    {
        World.Reset();
        GameApp.Run(["simulate", "--song", "1001", "--input", input, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--content-dir", RepoPaths.Assets, .. more]);
    }

    [Fact]
    public void The_ghost_runs_a_moment_ahead_where_the_best_run_was_at_that_music_time()
    {
        string data = Path.Combine(DataDir, "data");
        string script = Path.Combine(RepoPaths.Root, "docs", "run", "session-full.jsonl");
        RunReplay best = ReplayKeeper.LoadFile(KeepARun(data, "--input", SongSession.AutoWithFile + script, "--frames", "8400"));

        // 20 s into the song, while the kept run was being dragged across the road.
        PlayFor(data, 1500, SongSession.None, "--Game:Ghost=true");

        PlayerManager run = PlayerManager.Instance;
        Assert.True(run.Ghost.Shown);
        int cursor = 0;
        float ahead = run.playingTime + RunGhost.Lead;
        // XAt takes its cursor by reference; a fresh one at 0 makes this lookup independent of the
        // ghost's own.
        Assert.Equal(best.XAt(ahead, ref cursor), run.Ghost.Position.X, 3);
        Assert.Equal(run.blockManager.speed * ahead, run.Ghost.Position.Z, 2);
        // Without this, the checks above could also pass on a stretch where both runs share a
        // lane.
        Assert.True(MathF.Abs(run.Ghost.Position.X - run.player.Pos.X) > 0.3f, "the ghost stands where the runner does");
    }

    [Fact]
    public void The_ghost_is_off_unless_the_setting_asks_for_it()
    {
        string data = Path.Combine(DataDir, "data");
        // A run is kept first, so the missing ghost below can only be due to the setting.
        KeepARun(data, "--song", "1001", "--input", SongSession.Auto);

        PlayFor(data, 900, SongSession.None);

        Assert.False(PlayerManager.Instance.Ghost.Shown);
        Assert.Null(PlayerManager.Instance.Ghost.Following);
    }

    [Theory]
    [InlineData(2400, true)]
    [InlineData(3400, false)]
    public void A_best_run_that_died_for_good_leaves_the_road_where_it_died(int frames, bool shown)
    {
        // The kept run never steered and fell at 46.1 s; this one, the pilot's, runs on past it.
        string data = Path.Combine(DataDir, "data");
        RunReplay died = ReplayKeeper.LoadFile(KeepARun(data, "--song", "1001", "--input", SongSession.None));
        float diedAt = died.SampleTimes[^1];

        PlayFor(data, frames, SongSession.Auto, "--Game:Ghost=true");

        PlayerManager run = PlayerManager.Instance;
        // The ghost still follows the dead run in both cases; past the death it is only hidden.
        Assert.NotNull(run.Ghost.Following);
        // Checks the frame counts themselves: 2400 must fall before the death and 3400 after it,
        // the lead included.
        Assert.Equal(shown, run.playingTime + RunGhost.Lead < diedAt);
        Assert.Equal(shown, run.Ghost.Shown);
    }

    [Fact]
    public void A_song_without_a_kept_run_has_no_ghost()
    {
        PlayFor(Path.Combine(DataDir, "data"), 600, SongSession.None, "--Game:Ghost=true");

        Assert.Null(PlayerManager.Instance.Ghost.Following);
        Assert.False(PlayerManager.Instance.Ghost.Shown);
    }
}
