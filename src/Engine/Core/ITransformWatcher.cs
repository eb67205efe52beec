namespace Engine;

/// <summary>
/// Kept on a transform to hear when it starts to move or its object changes layer. Physics keeps its
/// colliders' shapes up to date this way, so the core never calls into physics.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The next watcher on the same transform.</summary>
    ITransformWatcher? NextWatcher { get; set; }

    void TransformMoved();

    void LayerChanged();
}
