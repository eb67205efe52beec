namespace Engine;

/// <summary>
/// A full-screen cover in the persistent scene, shown while a scene change has no scene of its own to show:
/// it stands in for the cover that left with the old scene until the new scene is built, and catches taps
/// as that cover did.
/// </summary>
internal sealed class SceneCover
{
    /// <summary>Above every scene's own canvases.</summary>
    public const int SortOrder = short.MaxValue;

    private SceneObject? _root;
    private Image? _image;

    public bool Showing => _root is { IsDestroyed: false, ActiveSelf: true };

    public void Show(Color color)
    {
        if (_root == null || _root.IsDestroyed || _image == null) Make();
        _image!.Color = new Color(color.R, color.G, color.B, 1f);
        _root!.SetActive(true);
    }

    public void Hide()
    {
        if (_root is { IsDestroyed: false, ActiveSelf: true }) _root.SetActive(false);
    }

    private void Make()
    {
        _root = new SceneObject("Scene Cover");
        SceneObject.DontDestroyOnLoad(_root);
        _root.AddComponent<Canvas>().SortOrder = SortOrder;
        var cover = new SceneObject("Cover", _root.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        _image = cover.AddComponent<Image>();
        _image.RaycastTarget = true;
    }
}
