using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// The scenes a scene load can bring in, by name. The composition root registers how each is built
/// (the game scene from its definition), so the loader needs to know nothing about what is in them.
/// </summary>
public static class SceneLoading
{
    private static readonly WorldLocal<State> state = new(static () => new State());

    /// <summary>Registers (or replaces) how the scene of that name is built.</summary>
    public static void Register(string sceneName, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        state.Value.Builders[sceneName] = build;
    }

    internal static Action? Find(string sceneName) => state.Value.Builders.GetValueOrDefault(sceneName);

    /// <summary>
    /// The task host that carries scene loads. It outlives every scene: the scene it replaces takes
    /// the game's own task host with it, and the load still has its callback to call.
    /// </summary>
    internal static TaskRunner Runner
    {
        get
        {
            ref TaskRunner? runner = ref state.Value.Runner;
            if (runner is null || runner.IsDestroyed)
            {
                var holder = new GameObject("SceneLoader");
                holder.MarkSurviveSceneLoad();
                runner = holder.AddComponent<TaskRunner>();
            }
            return runner;
        }
    }

    private sealed class State
    {
        public readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
        public TaskRunner? Runner;
    }
}
