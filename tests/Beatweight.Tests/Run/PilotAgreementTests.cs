using System.Globalization;
using System.Text.Json;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Rules;
using Beatweight.Services;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

/// <summary>
/// Seeded generated levels played both ways: the level solver's prediction, and the headless game
/// steered by the solver's pilot. They must agree on every meeting and every death at every frame
/// rate a player may have. Each rate plays its levels in two halves, each a class of its own, so the
/// six run side by side.
/// </summary>
[StartsEarly]
public abstract class PilotAgreementTests : EngineTest
{
    private const int FirstId = 5000;

    public sealed class At30FpsFirstHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(30, FirstSeed, LevelsPerRate / 2);
    }

    public sealed class At30FpsSecondHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(30, FirstSeed + (LevelsPerRate / 2), LevelsPerRate - (LevelsPerRate / 2));
    }

    public sealed class At60FpsFirstHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(60, FirstSeed, LevelsPerRate / 2);
    }

    public sealed class At60FpsSecondHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(60, FirstSeed + (LevelsPerRate / 2), LevelsPerRate - (LevelsPerRate / 2));
    }

    public sealed class At144FpsFirstHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(144, FirstSeed, LevelsPerRate / 2);
    }

    public sealed class At144FpsSecondHalf : PilotAgreementTests
    {
        [Fact]
        public void The_pilot_meets_what_the_solver_predicts_and_dies_only_where_it_predicts() => PlayBothWays(144, FirstSeed + (LevelsPerRate / 2), LevelsPerRate - (LevelsPerRate / 2));
    }

    private static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_AGREEMENT_SEED"), out int n) ? n : 1;

    private static int LevelsPerRate => int.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_AGREEMENT_LEVELS"), out int n) ? n : 500;

    private void PlayBothWays(int fps, int firstSeed, int levels)
    {
        // The game readies song 1001 as it opens.
        var songs = new (int Id, float Speed, string Map, int Lock)[levels + 1];
        songs[levels] = (1001, 9f, "2 c3 0", 0);
        var maps = new List<SongConfig>[levels];
        for (int i = 0; i < levels; i++)
        {
            (float speed, List<SongConfig> rows) = LevelDice.Level(firstSeed + i);
            maps[i] = rows;
            songs[i] = (FirstId + i, speed, LevelDice.Text(rows), 0);
        }
        SongSession? session = null;
        using var rig = new RunRig(DataDir, 1f / fps, (frame, state) =>
        {
            session?.Apply(frame, ref state);
            return state;
        }, songs);
        var faults = new List<string>();
        int proven = 0;
        for (int i = 0; i < levels; i++)
        {
            int id = FirstId + i;
            LevelSolverResult predicted = LevelSolver.Solve(maps[i], songs[i].Speed, LevelSolverOptions.Pilot);
            if (predicted.Survives)
                proven++;
            rig.ClearTrace();
            if (RunRig.Shows(PanelType.DiedPanel))
            {
                // Retried from the revive screen, so its countdown does not ready the level again later.
                rig.Step(2);
                rig.Tap(PanelType.DiedPanel, "Anchor/RetryBtn");
                if (AdManager.Instance?.IsShowingFullscreen == true)
                    rig.CloseAd();
            }
            session = new SongSession(rig.Game.Loop, id, SongSession.Auto);
            float end = maps[i][^1].time + RunLimits.EndAfterLastRow;
            if (!rig.Game.TryRunUntil(() => RunRig.Run.ToPalyMp3ID == id && RunRig.Run.StartMove && RunRig.State == GameState.GameRunning, 4 * fps))
                Assert.Fail($"level seed {firstSeed + i} at {fps} fps: the pilot did not get her running");
            if (!rig.Game.TryRunUntil(() => RunRig.State == GameState.GameEnd || (RunRig.State == GameState.GameDie && RunRig.Run.IsDied), (int)((end + 2f) * fps)))
                Assert.Fail($"level seed {firstSeed + i} at {fps} fps: neither the end nor a death by {end + 2f} s of music");
            string? fault = Compare(predicted, maps[i], songs[i].Speed, rig.TraceEvents("meet"), rig.TraceEvents("die"));
            if (fault is not null)
                faults.Add($"level seed {firstSeed + i} ({LevelDice.Text(maps[i])}, speed {songs[i].Speed}) at {fps} fps: {fault}");
        }
        Console.WriteLine($"{fps} fps: {proven} of {levels} levels proven");
        Assert.InRange(proven, levels / 2, levels - (levels / 20));
        Assert.True(faults.Count == 0, faults.Count + " of " + levels + " levels disagree:\n" + string.Join("\n", faults.Take(10)));
    }

    private static string? Compare(LevelSolverResult predicted, List<SongConfig> rows, float speed, List<JsonElement> meets, List<JsonElement> deaths)
    {
        var moving = rows.Where(r => BeatCodes.Find(r.type)?.Kind == BeatCodeKind.MovingDoor).Select(r => r.id).ToHashSet();
        var expected = predicted.Path.SelectMany(s => s.MetIds).ToHashSet();
        var met = meets.Select(e => e.GetProperty("row").GetInt32()).ToList();
        string Rows(IEnumerable<int> ids) => string.Join(",", ids.Order());
        if (predicted.Survives)
        {
            if (deaths.Count > 0)
                return "proven, but she died: " + deaths[0] + " path " + string.Join(" ", predicted.Path.Select(p => $"[{p.Time} x{p.X} {p.Depart}-{p.Arrive}]"));
            var missed = expected.Where(id => !moving.Contains(id) && !met.Contains(id)).ToList();
            var extra = met.Where(id => !expected.Contains(id)).ToList();
            if (missed.Count > 0 || extra.Count > 0)
                return $"meetings differ: solver {Rows(expected)}, run {Rows(met)}; path " + string.Join(" ", predicted.Path.Select(p => $"[{p.Time} x{p.X} {p.Depart}-{p.Arrive} {string.Join(",", p.MetIds)}]")) + "; run " + string.Join(" ", meets.Select(e => $"{e.GetProperty("row")}@{e.GetProperty("at")}x{e.GetProperty("x")}"));
            return null;
        }
        // A level without a way: the pilot follows the furthest way the solver found, and dies where
        // and of what it says, within the stretch the item can be touched in.
        float window = (CourseGeometry.Reach / speed) + 0.05f;
        if (predicted.Death is LevelSolverDeath.Cornered or LevelSolverDeath.Fall)
        {
            // The pilot's lanes keep margins the rules do not ask for, so where the solver finds no
            // lane or ground with them the way may go on without them. Up to where the way ends she
            // meets what it says and lives; after it the rules themselves decide: with no way under
            // them either she dies, with one she may get through.
            float until = predicted.Time - window;
            var early = met.Where((id, k) => meets[k].GetProperty("at").GetSingle() < until).ToList();
            var expectedEarly = predicted.Path.Where(p => p.Time < until).SelectMany(p => p.MetIds).Where(id => !moving.Contains(id)).ToList();
            if (expectedEarly.Any(id => !early.Contains(id)) || early.Any(id => !expected.Contains(id)))
                return $"before the way ends at {predicted.Time} s the meetings differ: solver {Rows(expectedEarly)}, run {Rows(early)}";
            if (deaths.Count > 0 && deaths[0].GetProperty("at").GetSingle() < until)
                return $"the solver's way goes on to {predicted.Time} s ({predicted.Death}), but she died before it: {deaths[0]}";
            LevelSolverResult rules = LevelSolver.Solve(rows, speed, LevelSolverOptions.Default);
            if (!rules.Survives && rules.Death is not LevelSolverDeath.Cornered and not LevelSolverDeath.Fall)
                return DiedAsSaid(rules, deaths, window);
            if (!rules.Survives && deaths.Count == 0)
                return $"not even the rules leave a way ({rules}), but she lived";
            return null;
        }
        return DiedAsSaid(predicted, deaths, window);
    }

    // She died of what the solver says, within the stretch the item can be touched in.
    private static string? DiedAsSaid(LevelSolverResult predicted, List<JsonElement> deaths, float window)
    {
        if (deaths.Count == 0)
            return $"the solver finds no way ({predicted}), but she lived";
        string cause = deaths[0].GetProperty("cause").GetString()!;
        float at = deaths[0].GetProperty("at").GetSingle();
        string expectedCause = predicted.Death switch
        {
            LevelSolverDeath.Fat or LevelSolverDeath.Glass => "Fat",
            LevelSolverDeath.Thin or LevelSolverDeath.Wall => "Thin",
            _ => "Failure",
        };
        if (cause != expectedCause || MathF.Abs(at - predicted.Time) > window)
            return $"the solver says {predicted.Death} at {predicted.Time} s (row {predicted.Row?.id}), she died of {cause} at {at} s";
        return null;
    }
}

/// <summary>Seeded random levels: pickups, doors, walls, spans and trampolines a few tenths of a second apart.</summary>
internal static class LevelDice
{
    private static readonly string[] Spans = ["d1", "d3", "d5", "d7", "d33"];

    public static (float Speed, List<SongConfig> Rows) Level(int seed)
    {
        var dice = new Random(seed);
        float speed = 8f + (dice.Next(0, 9) * 0.5f);
        var rows = new List<SongConfig>();
        float t = 1.2f;
        float spanEnd = -1f;
        string? span = null;
        int events = dice.Next(6, 14);
        for (int e = 0; e < events; e++)
        {
            t += 0.15f + (dice.Next(0, 10) * 0.05f);
            if (span is null && dice.Next(0, 6) == 0)
            {
                span = Spans[dice.Next(0, Spans.Length)];
                float x = span == "d3" ? dice.Next(-2, 3) * 0.5f : span == "d33" ? (dice.Next(0, 2) == 0 ? -1.5f : 1.5f) : 0f;
                Add(rows, t, span, x);
                spanEnd = t + 0.4f + (dice.Next(0, 6) * 0.2f);
                continue;
            }
            if (span is not null && t >= spanEnd)
            {
                Add(rows, t, EndOf(span), rows.Last(r => r.type == span).pos_x);
                span = null;
                continue;
            }
            switch (dice.Next(0, 10))
            {
                case 0 or 1 or 2:
                    Add(rows, t, Pick(dice), Lane(dice));
                    break;
                case 3:
                    float a = Lane(dice);
                    Add(rows, t, Pick(dice), a);
                    Add(rows, t, Pick(dice), a > 0 ? a - 1.3f : a + 1.3f);
                    break;
                case 4 or 5:
                    bool greenLeft = dice.Next(0, 2) == 0;
                    Add(rows, t, greenLeft ? "c22" : "c11", -1f);
                    Add(rows, t, greenLeft ? "c11" : "c22", 1f);
                    break;
                case 6:
                    Add(rows, t, "c4", Lane(dice));
                    break;
                case 7:
                    if (span is null)
                        Add(rows, t, "c5", 0f);
                    else
                        Add(rows, t, Pick(dice), Lane(dice));
                    break;
                default:
                    Add(rows, t, "c3", Lane(dice));
                    break;
            }
        }
        t += 0.3f;
        if (span is not null)
            Add(rows, t, EndOf(span), rows.Last(r => r.type == span).pos_x);
        if (seed % 10 == 0)
        {
            // A feast across the whole road: no lane misses it, and too much of it kills.
            for (int k = 0; k < 20; k++)
            {
                t += 0.3f;
                Add(rows, t, "c1", -1f);
                Add(rows, t, "c1", 1f);
            }
        }
        Add(rows, t + 0.3f, "c3", 0f);
        return (speed, rows);
    }

    public static string Text(List<SongConfig> rows) =>
        string.Join("; ", rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.time} {r.type} {r.pos_x}")));

    private static string EndOf(string span) => span switch
    {
        "d1" => "d2",
        "d3" => "d4",
        "d5" => "d6",
        "d7" => "d8",
        _ => "d44",
    };

    private static string Pick(Random dice) => dice.Next(0, 3) switch { 0 => "c1", 1 => "c2", _ => "c3" };

    private static float Lane(Random dice) => dice.Next(-4, 5) * 0.3f;

    // Rounded as the beat-map table keeps them, so the solver here reads the rows the game reads.
    private static void Add(List<SongConfig> rows, float time, string type, float x) =>
        rows.Add(new SongConfig { id = rows.Count + 1, time = MathF.Round(time, 3), type = type, pos_x = MathF.Round(x, 3) });
}
