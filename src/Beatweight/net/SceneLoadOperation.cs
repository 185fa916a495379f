using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// A scene load under way: the current scene (all but the objects that survive loads) goes, and
/// the named scene is built in its place when <see cref="Run"/> is called.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    private readonly Action build;

    internal SceneLoadOperation(string sceneName, Action build)
    {
        SceneName = sceneName;
        this.build = build;
    }

    public string SceneName { get; }

    /// <summary>0 until the scene is in place, then 1.</summary>
    public float progress { get; private set; }

    public bool isDone { get; private set; }

    bool IWaitable.IsDone => isDone;

    internal void Run()
    {
        try
        {
            Scene.Unload();
            build();
        }
        finally
        {
            progress = 1f;
            isDone = true;
        }
    }
}
