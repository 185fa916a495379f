using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// A manager created on first use and kept for the life of the game. The instance is stored before
/// its <see cref="Init"/> runs, so code reached from inside Init that asks for the same singleton
/// gets the object under construction instead of making a second one.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly WorldLocal<T?> instanceOfWorld = new(static () => null);

    // One instance per engine world: a new world starts without one.
    protected static ref T? instance => ref instanceOfWorld.Value;

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new T();
                SingletonJournal.Record(typeof(T));
                instance.Init();
            }
            return instance;
        }
    }

    /// <summary>The instance if one was made, without making one.</summary>
    public static T? Existing => instance;

    protected virtual void Release()
    {
        if (instance is not null)
            instance = null;
    }

    protected virtual void Init()
    {
    }

    public abstract void Dispose();

    /// <summary>
    /// Installs a ready-made instance (a subclass that records what it is asked to do) before anyone
    /// reads <see cref="Instance"/>; its Init runs as for a created one. For tests.
    /// </summary>
    internal static void Provide(T substitute)
    {
        instance = substitute;
        SingletonJournal.Record(typeof(T));
        substitute.Init();
    }
}
