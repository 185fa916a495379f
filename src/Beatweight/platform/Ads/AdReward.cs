namespace Beatweight.Platform;

/// <summary>What a rewarded video pays.</summary>
public sealed record AdReward(string Label, int Amount)
{
    public static readonly AdReward Default = new("reward", 1);
}
