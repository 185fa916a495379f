namespace Beatweight.Rules;

/// <summary>
/// The numbers a run is judged by: the weights that kill, the weights that win, what pickups and doors
/// are worth, and how far into the song each star is earned. Weights are whole numbers; a runner starts
/// at <see cref="StartWeight"/>, food and doors move it (<see cref="BeatCodes"/>).
/// </summary>
public static class RunLimits
{
    /// <summary>The weight of a runner at the start of every run, and after a revive.</summary>
    public const int StartWeight = -8;

    /// <summary>The heaviest a runner can be and live: one more and it dies of being too fat.</summary>
    public const int HeaviestWeight = 100;

    /// <summary>The thinnest a runner can be and live: one less and it dies of being too thin.</summary>
    public const int LightestWeight = -80;

    /// <summary>A wall met below this weight kills (too thin to knock it down); at this weight or more it just collapses.</summary>
    public const int WallKillsBelow = -28;

    /// <summary>From this weight up a glass floor cracks under the runner (shown, harmless).</summary>
    public const int GlassCracksFrom = 30;

    /// <summary>From this weight up a glass floor breaks under the runner, who falls through (too fat).</summary>
    public const int GlassBreaksFrom = 57;

    /// <summary>The thinnest finishing weight that counts as a won run: no thinner than the start.</summary>
    public const int WonLightest = StartWeight;

    /// <summary>The heaviest finishing weight that counts as a won run: the heaviest that still stands on glass.</summary>
    public const int WonHeaviest = GlassBreaksFrom - 1;

    /// <summary>The walk blends from the thin walk at weight 0 to the heavy walk at this weight and above.</summary>
    public const int FullWalkWeight = 30;

    /// <summary>Gold for one money pickup.</summary>
    public const int MoneyPickup = 5;

    /// <summary>Score for any pickup (food or money).</summary>
    public const int PickupScore = 5;

    /// <summary>Score for passing through a door.</summary>
    public const int DoorScore = 10;

    /// <summary>
    /// The run's clock leads the music by this much: the progress is (music seconds + lead) / (level
    /// length + <see cref="MusicTail"/>).
    /// </summary>
    public const float ProgressLead = 0.5f;

    /// <summary>
    /// The runner stands at the music's place on the road; an offset from it (the intro leaves her a
    /// unit ahead) eases away with this time constant, in seconds.
    /// </summary>
    public const float PlaceCatchUp = 0.25f;

    /// <summary>The run lasts this long beyond the last row's time, counted on the run's clock.</summary>
    public const float MusicTail = 0.8f;

    /// <summary>The run ends when the music is this far past the last row.</summary>
    public const float EndAfterLastRow = MusicTail - ProgressLead;

    /// <summary>One star once the progress is above this fraction of the song.</summary>
    public const float OneStarAbove = 0.1f;

    /// <summary>Two stars once the progress reaches this fraction.</summary>
    public const float TwoStarsFrom = 0.5f;

    /// <summary>Three stars once the progress is above this fraction.</summary>
    public const float ThreeStarsAbove = 0.9f;

    /// <summary>The kilograms shown for a weight: 50 + w / 2 from 0 up, 50 + w / 4 below (truncating).</summary>
    public static int Kilograms(int weight) => weight >= 0 ? 50 + (weight / 2) : 50 + (weight / 4);

    /// <summary>True when a runner of this weight is alive: between the two death limits, both included.</summary>
    public static bool IsLivingWeight(int weight) => weight >= LightestWeight && weight <= HeaviestWeight;

    /// <summary>True when a run that finishes at this weight is won.</summary>
    public static bool IsWonWeight(int weight) => weight >= WonLightest && weight <= WonHeaviest;

    /// <summary>How far through the run the music is, from the music position and the level length (seconds).</summary>
    public static float Progress(float musicSeconds, float levelLength) =>
        (musicSeconds + ProgressLead) / (levelLength + MusicTail);

    /// <summary>
    /// The star count after a frame at <paramref name="progress"/>: one above a tenth, two from a half,
    /// three above nine tenths up to the end; at exactly nine tenths, before the first tenth and past the
    /// end it stays <paramref name="current"/>.
    /// </summary>
    public static int Stars(float progress, int current) =>
        progress > OneStarAbove && progress < TwoStarsFrom ? 1
        : progress >= TwoStarsFrom && progress < ThreeStarsAbove ? 2
        : progress > ThreeStarsAbove && progress <= 1f ? 3
        : current;

    /// <summary>The stars a run holds once its progress has risen steadily to <paramref name="progress"/>.</summary>
    public static int StarsReached(float progress) =>
        progress > ThreeStarsAbove ? 3 : progress >= TwoStarsFrom ? 2 : progress > OneStarAbove ? 1 : 0;
}
