/*
 * Checks which object GamePoolManager hands out, where new ones are placed, and what happens with
 * missing configuration or destroyed objects. Nothing is handed back by a call: a test parks or
 * occupies an object just by moving it, and the next request looks at where it is. Tests that need
 * their own PoolConfig.json write it into the folder from CourseRig.UseContent before they
 * construct CourseRig, and then ask through CourseRig.Pools.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>The object pools: free exactly at the hide position, made from the configured templates.</summary>
public sealed class PoolTests : EngineTest
{
    [Fact]
    public void A_parked_object_is_handed_out_again_and_a_busy_one_never()
    {
        _ = new CourseRig();
        GamePoolManager pools = CourseRig.Pools;

        // Each user places what it gets, so the next request finds it busy.
        GameObject first = pools.GetObjByPoolType(PoolType.Money)!;
        first.Transform.Position = new Vector3(1f, 0f, 40f);
        GameObject second = pools.GetObjByPoolType(PoolType.Money)!;
        second.Transform.Position = new Vector3(-1f, 0f, 44f);
        Assert.NotSame(first, second);

        first.Transform.Position = Common.HidePos;
        Assert.Same(first, pools.GetObjByPoolType(PoolType.Money));
        first.Transform.Position = new Vector3(0f, 0f, 48f);

        // Left near the hide position but not on it: busy for good.
        second.Transform.Position = Common.HidePos + new Vector3(0f, 0.5f, 0f);
        // The free test has no tolerance: half a unit off the hide position counts as in use, so a
        // new object is made.
        GameObject third = pools.GetObjByPoolType(PoolType.Money)!;
        Assert.NotSame(second, third);
        Assert.NotSame(first, third);
        // The list holds busy objects as well as free ones, in the order they were made. Four
        // requests made three objects, because one was reused.
        Assert.Equal([first, second, third], pools.poolDic[PoolType.Money]);
        Assert.Equal(3, pools.CreatedCountOf(PoolType.Money));
    }

    [Fact]
    public void A_new_object_is_parked_under_the_scenes_and_an_effect_under_the_effects()
    {
        _ = new CourseRig();

        GameObject salad = CourseRig.Pools.GetObjByPoolType(PoolType.Salad)!;
        GameObject sparkle = CourseRig.Pools.GetEffectObjByType(EffectPoolType.StarEffect)!;

        Assert.Same(GameCommons.ScenesParentTrans, salad.Transform.Parent);
        Assert.Same(GameCommons.EffectTrans, sparkle.Transform.Parent);
        // A new object starts at the hide position, so it counts as free until its user moves it.
        // Asking twice without moving the first would give the same object.
        Assert.Equal(Common.HidePos, salad.Transform.LocalPosition);
        Assert.Equal(Vector3.One, salad.Transform.LocalScale);
        Assert.True(GamePoolManager.IsFree(salad));
        Assert.True(GamePoolManager.IsFree(sparkle));
        Assert.Equal("Salad(Clone)", salad.Name);
    }

    [Fact]
    public void A_kind_missing_from_the_configuration_is_reported_every_time_and_gives_nothing()
    {
        string content = CourseRig.UseContent(DataDir);
        // Leaves Money and the effects out and gives Salad a path with no template, so the two
        // kinds of failure can be told apart.
        File.WriteAllText(Path.Combine(content, "Config", "PoolConfig.json"), """
            {
              "configArr": [ { "poolType": "Road", "templatePath": "Prefabs/Roads/Road" },
                             { "poolType": "Salad", "templatePath": "Prefabs/Items/NoSuchSalad" } ],
              "effectArr": []
            }
            """);
        _ = new CourseRig();

        Assert.Null(CourseRig.Pools.GetObjByPoolType(PoolType.Money));
        Assert.Null(CourseRig.Pools.GetObjByPoolType(PoolType.Money));
        Assert.Null(CourseRig.Pools.GetEffectObjByType(EffectPoolType.StarEffect));
        // Two requests for Money and one for the effect make three: the message is repeated, not
        // reported once per kind.
        Assert.Equal(3, Errors.Count(e => e == GamePoolManager.MissingConfig));

        // A configured kind whose template is missing is the template's fault, named by its path.
        Assert.Null(CourseRig.Pools.GetObjByPoolType(PoolType.Salad));
        Assert.Contains(Errors, e => e.Contains("Prefabs/Items/NoSuchSalad", StringComparison.Ordinal));
        // A failed creation must not leave an entry behind for the kind.
        Assert.False(CourseRig.Pools.poolDic.ContainsKey(PoolType.Salad));
        // The faulty Salad record does not stop the others from working.
        Assert.NotNull(CourseRig.Pools.GetObjByPoolType(PoolType.Road));
    }

    [Fact]
    public void The_first_record_of_a_kind_wins()
    {
        string content = CourseRig.UseContent(DataDir);
        File.WriteAllText(Path.Combine(content, "Config", "PoolConfig.json"), """
            {
              "configArr": [ { "poolType": "Money", "templatePath": "Prefabs/Items/Salad" },
                             { "poolType": "Money", "templatePath": "Prefabs/Items/Money" } ]
            }
            """);
        _ = new CourseRig();

        // The two records name different templates, so the name of the object tells which record
        // was used.
        Assert.Equal("Salad(Clone)", CourseRig.Pools.GetObjByPoolType(PoolType.Money)!.Name);
    }

    [Fact]
    public void Destroyed_objects_leave_their_list_and_the_rest_keep_their_order()
    {
        _ = new CourseRig();
        GamePoolManager pools = CourseRig.Pools;
        GameObject[] walls = [.. Enumerable.Range(0, 4).Select(i =>
        {
            GameObject w = pools.GetObjByPoolType(PoolType.Wall)!;
            // Each wall must leave the hide position before the next request, or the pool would
            // hand out the same one again.
            w.Transform.Position = new Vector3(0f, 0f, i);
            return w;
        })];

        Scene.DestroyImmediate(walls[1]);
        Scene.DestroyImmediate(walls[3]);
        pools.ClearDestroyObj(PoolType.Wall);
        // No Cube was requested here, so this also checks that clearing such a kind does not
        // throw.
        pools.ClearDestroyObj(PoolType.Cube);

        // Removing the second and fourth walls must not reorder the others.
        Assert.Equal([walls[0], walls[2]], pools.poolDic[PoolType.Wall]);
    }

    [Fact]
    public void The_packaged_configuration_names_a_template_for_every_kind()
    {
        PoolConfigAsset config = PoolConfigAsset.Load();

        // Compares sorted kinds in full, so a missing record and a duplicate both fail. A new
        // PoolType member therefore needs a record in the packaged configuration, and the same
        // goes for effects.
        Assert.Equal(Enum.GetValues<PoolType>().Where(t => t != PoolType.None), config.configArr.Select(c => c.poolType).Order());
        Assert.Equal(Enum.GetValues<EffectPoolType>().Where(t => t != EffectPoolType.None), config.effectArr.Select(c => c.effectType).Order());
        // The path is passed as the message, so a failure names the missing template.
        Assert.All(config.configArr, c => Assert.True(Templates.Exists(c.templatePath), c.templatePath));
        Assert.All(config.effectArr, c => Assert.True(Templates.Exists(c.templatePath), c.templatePath));
        Assert.Empty(Errors);
    }
}
