/*
 * Plays seeded random steering twice, once in CourseCheck.Steered and once in the running game
 * through the pointer, and requires the same kind of death at nearly the same time. Both get the
 * same rows and the same script, so a difference points to the check and the game disagreeing on
 * the rules.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Courses;
using Beatweight.Data;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>
/// A random steering script played in the game, by the pointer, ends as the course check says it does:
/// the check is what measures how our levels fare against random steering.
/// </summary>
public sealed class RandomSteeringRunTests : EngineTest
{
    private const float Middle = 360f;
    private const float PointerY = 500f;

    /// <summary>
    /// Pairs of song and seed. Each must be one the course check says ends in death, or the test
    /// stops at its first assertion.
    /// </summary>
    public static TheoryData<int, ulong> Runs => new() { { 1000, 1 }, { 1000, 4 }, { 1001, 2 }, { 1001, 7 }, { 1002, 3 }, { 1002, 5 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_random_script_dies_in_the_game_of_what_the_course_check_says_and_when(int song, ulong seed)
    {
        using var rig = new RunRig(DataDir);
        SongConfig[] rows = SongDataManager.Instance.ReadData(song);
        float speed = SongListManager.Instance.GetCourseSpeed(song);
        // The script runs two seconds past the last row, so there is a target for the whole
        // course.
        SteeringScript script = SteeringScript.Random(seed, rows[^1].time + 2f);
        CourseOutcome expected = CourseCheck.Steered(rows, speed, script, seed);
        Assert.Equal(CourseEnd.Died, expected.End);

        RunRig.Run.GameReady(song);
        rig.Start();
        rig.Input.PointerHeld = true;
        rig.Input.PointerPosition = new Vector2(Middle, PointerY);
        // The condition also does the steering: each time it is asked, it moves the pointer to the
        // script's target for the music position as seen now, then reports whether she has died.
        rig.RunUntil(() =>
        {
            float t = (float)AudioSync.SeenPositionMs(RunRig.Music.getCurrentPosition()) * 0.001f;
            // Undoes the drag's scaling: the target is multiplied by DragWidth and divided by
            // DragGain to get pixels from the middle. A target of 0 leaves the pointer at 360,
            // where it was pressed.
            rig.Input.PointerPosition = new Vector2(Middle + (script.TargetAt(t) * CourseGeometry.DragWidth / CourseGeometry.DragGain), PointerY);
            return RunRig.Run.IsDied;
        }, 60 * 200);

        float at = (float)AudioSync.SeenPositionMs(RunRig.Music.getCurrentPosition()) * 0.001f;
        // The game has fewer causes than the solver: breaking glass counts as too fat, failing at
        // a wall as too thin, and any other cause as Failure.
        Assert.Equal(expected.Cause switch
        {
            LevelSolverDeath.Fat or LevelSolverDeath.Glass => DieState.Fat,
            LevelSolverDeath.Thin or LevelSolverDeath.Wall => DieState.Thin,
            _ => DieState.Failure,
        }, RunRig.Run.DieState);
        Assert.InRange(at, expected.Time - 0.3f, expected.Time + 0.3f);
    }
}
