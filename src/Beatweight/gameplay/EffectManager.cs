using System.Numerics;
using Beatweight.Core;

namespace Beatweight.Gameplay;

/// <summary>Plays short particle effects from the effect pool, reusing an effect once its time is up.</summary>
public sealed class EffectManager : Singleton<EffectManager>
{
    public GamePoolManager poolManager = null!;

    public Dictionary<EffectPoolType, List<Effect>> effectDic = [];

    protected override void Init()
    {
        base.Init();
        poolManager = GamePoolManager.Instance;
    }

    /// <summary>Plays an effect of the kind at a world position for <paramref name="durTime"/> seconds of game time.</summary>
    public void PlayEffect(EffectPoolType effectType, Vector3 pos, float durTime)
    {
        if (effectDic.TryGetValue(effectType, out List<Effect>? list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].IsPlaying)
                {
                    list[i].PlayParticleState(true, pos, durTime);
                    return;
                }
            }
        }
        var effect = new Effect(effectType, pos, durTime);
        if (list is null)
            effectDic[effectType] = [effect];
        else
            list.Add(effect);
    }

    public override void Dispose()
    {
    }
}
