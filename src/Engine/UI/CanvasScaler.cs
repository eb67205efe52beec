using System.Numerics;

namespace Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is stretched to the screen, blending width and height matching.</summary>
    ScaleWithScreenSize,
}

/// <summary>Decides how many screen pixels one canvas unit covers, for the canvas on the same object.</summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>0 matches the screen width, 1 the height; values between blend on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>When set, the match follows the portrait rule of <see cref="MatchForScreen"/> on every resize.</summary>
    public bool MatchByAspect { get; set; }

    /// <summary>
    /// Portrait phones (aspect floored to one decimal at most 0.5) keep the full reference width on screen;
    /// anything wider, such as a tablet, keeps the full reference height.
    /// </summary>
    public static float MatchForScreen(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) return 0f;
        double aspect = Math.Floor((double)width / height * 10.0) / 10.0;
        return aspect <= 0.5 ? 0f : 1f;
    }

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ConstantScaleFactor > 0f && float.IsFinite(ConstantScaleFactor) ? ConstantScaleFactor : 1f;
        Vector2 reference = ReferenceResolution;
        if (!(width > 0f) || !(height > 0f) || !(reference.X > 0f) || !(reference.Y > 0f)) return 1f;
        float match = MatchByAspect ? MatchForScreen(width, height) : _match;
        double logW = Math.Log2(width / reference.X), logH = Math.Log2(height / reference.Y);
        return (float)Math.Pow(2.0, logW + (logH - logW) * match);
    }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor
    {
        get { Vector2 s = UITree.ScreenSize; return ComputeScaleFactor(s.X, s.Y); }
    }
}
