namespace Beatweight.Rules;

/// <summary>What a runner's weight means where she stands (<see cref="RunJudge.Weigh"/>).</summary>
public enum WeightVerdict
{
    /// <summary>Alive, and nothing to show.</summary>
    Lives,

    /// <summary>Alive and heavy enough to crack a glass floor: the crack shows while she stands on glass.</summary>
    Cracks,

    /// <summary>Heavy enough to break a glass floor, and off glass: alive.</summary>
    Heavy,

    /// <summary>Above the heaviest living weight: death.</summary>
    TooFat,

    /// <summary>Below the lightest living weight: death.</summary>
    TooThin,

    /// <summary>On a glass floor at a weight that breaks it: the pane breaks and she falls through.</summary>
    BreaksGlass,
}
