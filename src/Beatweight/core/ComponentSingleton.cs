using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// A singleton that lives as a component on a scene object that survives scene loads. The lookup
/// and creation run under a lock; an instance whose object was destroyed counts as absent.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : Component, new()
{
    private static readonly WorldLocal<T?> instanceOfWorld = new(static () => null);
    private static readonly object lockObj = new();

    // One instance per engine world: a new world starts without one.
    private static ref T? instance => ref instanceOfWorld.Value;

    public static T? Instance
    {
        get
        {
            lock (lockObj)
            {
                if (instance is null || instance.IsDestroyed)
                {
                    instance = Scene.FindObjectOfType<T>();
                    if (instance is null)
                    {
                        var holder = new GameObject(typeof(T).Name);
                        instance = holder.AddComponent<T>();
                        holder.MarkSurviveSceneLoad();
                    }
                }
                return instance;
            }
        }
    }
}
