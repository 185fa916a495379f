/*
 * Plays effects through EffectManager in a loaded scene and follows them until they time out. The
 * manager keeps a list of effects per kind in effectDic; a play request takes an idle entry if
 * there is one and otherwise adds another. Effects end only as frames advance game time, so the
 * tests step the rig between playing and checking.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>Effects: played at a place for a while on game time, then parked and reused.</summary>
public sealed class EffectTests : EngineTest
{
    /// <summary>
    /// Timeline: the first effect starts at 0 and ends at 0.5 s, the second starts at about 0.22 s
    /// and ends at about 0.72 s. The checks at about 0.58 s therefore find one done and one
    /// playing, and by about 0.9 s both are idle.
    /// </summary>
    [Fact]
    public void Two_sparkles_at_once_use_two_effects_and_a_third_after_both_are_done_reuses_the_first()
    {
        var rig = new CourseRig();
        EffectManager effects = EffectManager.Instance;

        effects.PlayEffect(EffectPoolType.StarEffect, new Vector3(1f, 0f, 10f), 0.5f);
        rig.RunFor(0.2f);
        effects.PlayEffect(EffectPoolType.StarEffect, new Vector3(-1f, 0f, 14f), 0.5f);

        List<Effect> list = effects.effectDic[EffectPoolType.StarEffect];
        Assert.Equal(2, list.Count);
        Assert.NotSame(list[0].effectTrans, list[1].effectTrans);
        Assert.All(list, e => Assert.True(e.IsPlaying));
        Assert.All(list, e => Assert.Contains(e.particles!, p => p.IsPlaying));
        Assert.Equal(new Vector3(-1f, 0f, 14f), list[1].effectTrans!.Position);

        rig.RunFor(0.35f);
        Assert.False(list[0].IsPlaying);
        Assert.True(list[1].IsPlaying);
        // A finished effect must be handed back to the pool with no particles left, or old
        // sparkles would show up at the next place it is played.
        Assert.True(GamePoolManager.IsFree(list[0].effectTrans!.GameObject));
        Assert.All(list[0].particles!, p => Assert.Equal(0, p.ParticleCount));

        rig.RunFor(0.3f);
        effects.PlayEffect(EffectPoolType.StarEffect, new Vector3(0f, 1f, 20f), 0.5f);
        Assert.Equal(2, list.Count);
        Assert.True(list[0].IsPlaying);
        Assert.False(list[1].IsPlaying);
        Assert.Equal(new Vector3(0f, 1f, 20f), list[0].effectTrans!.Position);
        // The third play must not have created another object, so the pool's count stays at 2.
        Assert.Equal(2, GamePoolManager.Instance.CreatedEffectCount);
    }

    [Fact]
    public void An_effect_times_out_on_game_time_not_real_time()
    {
        var rig = new CourseRig();
        EffectManager.Instance.PlayEffect(EffectPoolType.GlassBroken, Vector3.Zero, 2f);
        Effect shards = EffectManager.Instance.effectDic[EffectPoolType.GlassBroken][0];

        Time.TimeScale = 0f;
        // RunFor turns seconds into a number of frames, so it returns even while game time stands
        // still. Three seconds of frames exceed the effect's 2 s, yet it must go on playing.
        rig.RunFor(3f);
        Assert.True(shards.IsPlaying);

        Time.TimeScale = 1f;
        // None of the 2 s was used up during the pause, so the full length has to pass now.
        rig.RunFor(2.1f);
        Assert.False(shards.IsPlaying);
        Assert.Equal(Common.HidePos, shards.effectTrans!.Position);
    }

    [Fact]
    public void An_effect_kind_without_a_template_logs_and_plays_nothing()
    {
        var rig = new CourseRig();

        EffectManager.Instance.PlayEffect(EffectPoolType.None, Vector3.Zero, 0.5f);
        EffectManager.Instance.PlayEffect(EffectPoolType.None, Vector3.Zero, 0.5f);
        rig.Frames(2);

        // Both calls must log, so the first failure may not silence the second. They share a
        // single idle entry, which shows that failed plays do not pile up in the list.
        Assert.Equal(2, Errors.Count(e => e == GamePoolManager.MissingConfig));
        Effect idle = Assert.Single(EffectManager.Instance.effectDic[EffectPoolType.None]);
        Assert.False(idle.IsPlaying);
    }

    /// <summary>
    /// Takes the objects straight from the pool without playing them, so a particle system already
    /// running would have started by itself. Each system also needs at least one burst to emit
    /// from.
    /// </summary>
    [Fact]
    public void Every_effect_template_is_made_of_particle_systems_that_wait_to_be_played()
    {
        _ = new CourseRig();
        foreach (EffectPoolType kind in Enum.GetValues<EffectPoolType>().Where(k => k != EffectPoolType.None))
        {
            GameObject effect = GamePoolManager.Instance.GetEffectObjByType(kind)!;
            var systems = new List<ParticleSystem>();
            effect.GetComponentsInChildren(systems);

            Assert.NotEmpty(systems);
            Assert.All(systems, s => Assert.False(s.IsPlaying, $"{kind} plays on its own"));
            Assert.All(systems, s => Assert.NotEmpty(s.Bursts));
        }
        Assert.Empty(Errors);
    }
}
