/*
 * Checks two rules of Singleton<T>: an instance can already be reached while its own Init runs,
 * and World.Reset drops it so that the next access builds another. The nested Reentrant class
 * counts its constructions and keeps what it saw during Init.
 */
using Beatweight.Core;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class SingletonTests : EngineTest
{
    [Fact]
    public void Code_reached_from_init_gets_the_instance_under_construction()
    {
        // The count is process-wide and other tests make instances too: only what this access adds counts.
        int before = Reentrant.Constructed;
        Reentrant first = Reentrant.Instance;
        Assert.Same(first, first.SeenDuringInit);
        Assert.Equal(before + 1, Reentrant.Constructed);
        Assert.Same(first, Reentrant.Instance);
    }

    [Fact]
    public void The_engine_reset_drops_every_singleton()
    {
        Reentrant before = Reentrant.Instance;
        Beatweight.Engine.World.Reset();
        Assert.NotSame(before, Reentrant.Instance);
    }

    private sealed class Reentrant : Singleton<Reentrant>
    {
        public static int Constructed { get; private set; }

        public Reentrant SeenDuringInit { get; private set; } = null!;

        public Reentrant() => Constructed++;

        protected override void Init()
        {
            base.Init();
            // If the instance were stored only after Init returned, this access would begin a
            // second construction.
            SeenDuringInit = Instance;
        }

        public override void Dispose()
        {
        }
    }
}
