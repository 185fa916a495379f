namespace Beatweight.Engine;

/// <summary>Told when a transform (or one of its parents) moves after it was last read.</summary>
internal interface ITransformWatcher
{
    /// <summary>The next watcher of the same transform.</summary>
    ITransformWatcher? NextWatcher { get; set; }

    /// <summary>The transform moved; its world pose is stale until read again.</summary>
    void TransformMoved();
}
