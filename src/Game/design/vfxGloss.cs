using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Sweeps a highlight across a button from left to right, easing out, again and again, on real time.</summary>
public class vfxGloss : Behaviour
{
    public Vector2 startPos, endPos;
    public Transform? tr;
    public bool startAnimate;
    public float scalar;
    /// <summary>Half the width of the face it sweeps over; the highlight fades out beyond it (0: never fades).</summary>
    public float faceHalfWidth;
    private Image? _image;

    protected override void OnStart()
    {
        tr = Transform;
        _image = GetComponent<Image>();
    }

    public void SetStart(float xPos)
    {
        startPos = new Vector2(-xPos, 0f);
        endPos = new Vector2(xPos, 0f);
        tr = Transform;
        tr.LocalPosition = new Vector3(-xPos, 0f, 0f);
    }

    protected override void OnLateUpdate()
    {
        if (!startAnimate || tr == null) return;
        float dt = Time.UnscaledDeltaTime;
        scalar = MathUtil.MoveTowards(scalar, 1f, 0.075f * dt);
        scalar = MathUtil.Lerp(scalar, 1f, Math.Clamp(2.25f * dt, 0f, 1f));
        var p = Vector2.Lerp(startPos, endPos, scalar);
        tr.LocalPosition = new Vector3(p, 0f);
        Fade(p.X);
        if (scalar == 1f) scalar = 0f;
    }

    // Nothing clips a button's children, so the highlight fades where it leaves the face.
    private void Fade(float x)
    {
        if (_image == null || faceHalfWidth <= 0f) return;
        var rect = RectTransform.Of(SceneObject);
        float half = rect.SizeDelta.X * 0.5f;
        float inside = faceHalfWidth - half - MathF.Abs(x);
        _image.Tint = new Color(1f, 1f, 1f, Math.Clamp(inside / MathF.Max(1f, half) + 1f, 0f, 1f));
    }
}
