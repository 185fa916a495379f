using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// One effect object taken from the effect pool for life: played at a place for a while, then sent
/// back to the hide position with its particles stopped, ready to be played again.
/// </summary>
public sealed class Effect
{
    public Transform? effectTrans;

    public List<ParticleSystem>? particles;

    private readonly Action onTimeDone;

    public Effect(EffectPoolType _effectPoolType, Vector3 _pos, float _durTime)
    {
        onTimeDone = OnTimeDone;
        EffectType = _effectPoolType;
        PlayParticleState(true, _pos, _durTime);
    }

    public EffectPoolType EffectType { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Moves the effect to a place and stops its particles; with <paramref name="_state"/> plays them for a while.</summary>
    public void PlayParticleState(bool _state, Vector3 _pos, float _durTime)
    {
        // An effect whose kind has no template asks again (and is reported again) each time it is played.
        if (effectTrans is null && _state)
            effectTrans = GamePoolManager.Instance.GetEffectObjByType(EffectType)?.Transform;
        if (effectTrans is null || effectTrans.GameObject.IsDestroyed)
            return;
        if (particles is null)
        {
            particles = [];
            effectTrans.GameObject.GetComponentsInChildren(particles);
        }
        effectTrans.Position = _pos;
        for (int i = 0; i < particles.Count; i++)
            particles[i].Stop(clear: true);
        if (!_state)
            return;
        IsPlaying = true;
        float share = PlayerSettings.ParticleShare;
        for (int i = 0; i < particles.Count; i++)
        {
            particles[i].EmissionScale = share;
            particles[i].Play();
        }
        Timer.Register(_durTime, onTimeDone);
    }

    /// <summary>The effect's time is up: back to the hide position, free again.</summary>
    public void OnTimeDone()
    {
        IsPlaying = false;
        PlayParticleState(false, Common.HidePos, -1f);
    }
}
