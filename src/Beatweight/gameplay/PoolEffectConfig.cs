namespace Beatweight.Gameplay;

/// <summary>Which template feeds the pool of one kind of effect.</summary>
public sealed class PoolEffectConfig
{
    public EffectPoolType effectType;

    public string templatePath = string.Empty;
}
