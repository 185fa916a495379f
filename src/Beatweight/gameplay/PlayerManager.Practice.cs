using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// Practice: a run of one section, looped until the player leaves. It starts at the section's start
/// (the music a run-up before it) with the weight and lane the solver's pilot has there; a death, or
/// the section's end, sets her down there again after a 3-2-1 count. The music may be slowed with its
/// pitch kept (a cut of the song, stretched, whose position the run reads as song time). Practice
/// saves nothing: no gold, stars or score reach the save, and the results screen never opens.
/// </summary>
public partial class PlayerManager
{
    /// <summary>The count before each pass of a section, in seconds of game time.</summary>
    public const float PracticeCountSeconds = 3f;

    private readonly List<SongConfig> practiceRows = [];
    private PracticeSection practiceSection;
    private float practiceSpeed = 1f;
    private int practiceWeight = RunLimits.StartWeight;
    private float practiceX;
    private float practiceFrom;
    private float practiceCount;
    private bool practiceCounting;
    private string? practiceAgain;
    private Vector3 practiceShift;
    private int practiceWaySong = -1;
    private IReadOnlyList<LevelSolverStep> practiceWay = [];

    /// <summary>The practice asked for: the next readying of its song practises; readying another song forgets it.</summary>
    public PracticeChoice? Practice { get; set; }

    /// <summary>Whether this run is a practice.</summary>
    public bool Practising { get; private set; }

    /// <summary>The section practised (while <see cref="Practising"/>).</summary>
    public PracticeSection PracticeSection => practiceSection;

    /// <summary>The speed of the practice music, 1, 0.75 or 0.5.</summary>
    public float PracticeSpeed => practiceSpeed;

    /// <summary>Passes of the section begun so far (the first is 1).</summary>
    public int PracticePasses { get; private set; }

    /// <summary>The digit the count shows (3, 2, 1), or 0 when no count runs.</summary>
    public int PracticeCountDigit => practiceCounting ? Math.Clamp((int)MathF.Ceiling(practiceCount), 1, 3) : 0;

    /// <summary>The sections a song can be practised from.</summary>
    public static IReadOnlyList<PracticeSection> SectionsOf(int song) =>
        PracticeSections.Of(SongDataManager.Instance.ReadData(song), UserSongLibrary.Instance.SectionStarts(song));

    // Before the music is asked for: what to practise, and the cut of the song that plays it.
    private void ChoosePractice(int id)
    {
        Practising = false;
        practiceCounting = false;
        nativeManger.Cut = null;
        // A replay plays the whole run it kept.
        if (readyingWatch)
            Practice = null;
        if (Practice is not PracticeChoice choice)
            return;
        if (choice.Song != id)
        {
            Practice = null;
            return;
        }
        IReadOnlyList<PracticeSection> sections = SectionsOf(id);
        practiceSection = choice.Section is int n
            ? sections[Math.Clamp(n, 1, sections.Count) - 1]
            : PracticeSections.Containing(sections, choice.From);
        practiceSpeed = choice.Speed;
        practiceFrom = Math.Max(0f, practiceSection.Start - PracticeSections.RunUp);
        float to = practiceSection.End + PracticeSections.RunOut;
        nativeManger.Cut = new MusicCut(practiceFrom * 1000.0, to * 1000.0, practiceSpeed);
        Practising = true;
        PracticePasses = 0;
        practiceAgain = null;
    }

    // After the course is built: where the pilot stands at the section's start, and with what weight
    // (the doors' values are drawn as the course is built, so the weight is counted on this one).
    private void SolvePracticeStart(int id)
    {
        if (practiceWaySong != id)
        {
            practiceRows.Clear();
            practiceRows.AddRange(SongDataManager.Instance.ReadData(id));
            practiceWay = LevelSolver.Solve(practiceRows, blockManager.speed, LevelSolverOptions.Pilot).Path;
            practiceWaySong = id;
        }
        float start = practiceSection.Start;
        int weight = RunLimits.StartWeight;
        float x = 0f;
        foreach (LevelSolverStep step in practiceWay)
        {
            if (step.Time >= start)
            {
                // On her way to this step's lane at the start: where the crossing has her.
                if (start > step.Depart && step.Arrive > step.Depart)
                    x += (step.X - x) * Math.Clamp((start - step.Depart) / (step.Arrive - step.Depart), 0f, 1f);
                break;
            }
            x = step.X;
            foreach (int row in step.MetIds)
                weight = MetWeight(row, weight);
        }
        practiceWeight = Math.Clamp(weight, RunLimits.LightestWeight, RunLimits.HeaviestWeight);
        practiceX = x;
        if (Trace.Enabled && PracticePasses == 0)
        {
            Trace.Write("practice", ("section", practiceSection.Number), ("from", practiceSection.Start), ("to", practiceSection.End),
                ("speed", practiceSpeed), ("weight", practiceWeight), ("x", practiceX));
        }
    }

    private int MetWeight(int rowId, int weight)
    {
        foreach (BlockBase block in blockList)
        {
            if (block.RowId != rowId)
                continue;
            return RunJudge.ChangesWeight(RunJudge.Meet(block.BlockType, block.objType, weight)) ? weight + block.FatScale : weight;
        }
        return weight;
    }

    // The course as the section finds it: what lies before it was passed, what lies after it is put
    // away, and the runner stands at the music's start with the pilot's weight and lane.
    private void SetDownForPractice()
    {
        SolvePracticeStart(ToPalyMp3ID);
        foreach (BlockBase block in blockList)
        {
            if (!practiceSection.Holds(block.Beat))
                block.Dispose();
        }
        float from = blockManager.speed * practiceFrom;
        while (checkRoadIndex < roadList.Count && RoadBehind(roadList[checkRoadIndex], from))
            roadList[checkRoadIndex++].EnterState = 2;
        while (checkJumpIndex < jumpList.Count && jumpList[checkJumpIndex].TransPos.Z < from)
            jumpList[checkJumpIndex++].EnterState = 2;
        IndexItems();
        JumpState = false;
        isOnGlass = false;
        glassBlock = null;
        playerWeight = practiceWeight;
        player.SetFatValue(playerWeight, 0);
        UpdateWalkAnimator();
        player.LocalPos = new Vector3(practiceX, player.LocalPos.Y, player.LocalPos.Z);
        practiceShift = new Vector3(0f, 0f, from);
        playerParentTrans.Position = playerOriginPos + practiceShift;
        cameraTrans.Position = cameraOriginPos + practiceShift;
        PracticePasses++;
        MessageManager.BroadMessage(MessageNames.Weight, playerWeight);
        MessageManager.BroadMessage(MessageNames.Score, PlayerScore);
    }

    private static bool RoadBehind(BlockBase road, float z) => road.TransPos.Z + (road.LocalScale.Z * 0.5f) < z;

    // The section is over (its end reached, or a death): she is set down at its start again after a count.
    private void PracticeAgain(string why)
    {
        nativeManger.Rewind();
        StartMove = false;
        IsDied = false;
        deathAsked = false;
        if (Trace.Enabled)
            Trace.Write("run", ("what", "loop"), ("song", ToPalyMp3ID), ("why", why), ("pass", PracticePasses + 1));
        ReadyRun(ToPalyMp3ID);
        player.PlayAnimator(AniStand);
        player.SetTearObjState(false);
        ligthTrans.EulerAngles = GameCommons.LightRunRoate;
        // Where the intro leaves her and the camera: a unit on, the camera at its start behind her.
        playerParentTrans.Position += Vector3.UnitZ;
        cameraTrans.EulerAngles = new Vector3(cameraEuler.X, 0f, 0f);
        cameraTrans.Position = cameraTargetPos + practiceShift;
        practiceCount = PracticeCountSeconds;
        practiceCounting = true;
    }

    // The count between passes; true while it runs (the run stands still).
    private bool PracticeCounting()
    {
        if (!practiceCounting)
            return false;
        practiceCount -= Time.DeltaTime;
        if (practiceCount > 0f)
            return true;
        practiceCounting = false;
        OnIntroDone();
        return false;
    }
}
