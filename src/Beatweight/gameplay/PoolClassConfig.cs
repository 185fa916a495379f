using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>Which template feeds the pool of one kind of track object.</summary>
public sealed class PoolClassConfig
{
    public PoolType poolType;

    public string templatePath = string.Empty;
}
