/*
 * Turns the public fields of a button record, together with the shared design settings, into the
 * look of its layered scene objects. Init is the entry point and its order matters: SetSize fills
 * the size record d, which the gloss then reads, and SetText measures the face that SetSize has
 * just widened. SetDesign comes after colours and effects because a transparent button overrides
 * both. Layer arrays may be empty or hold null entries, which are skipped.
 */
using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>
/// The button builder: dresses a layered button tree (outline, back plate, face, icon plate, icon,
/// label, gloss, glow) from the design settings. Every build recomputes everything from the fields.
/// The size record <see cref="d"/> holds a outline width, b back width, c face width, d icon plate x,
/// e gloss start x.
/// </summary>
public sealed class Button
{
    public ButtonScript? buttonScript;
    public Transform? buttonTransform;
    public Transform? scalingTransform;
    public UIButtonSize uiButtonSize = UIButtonSize.Medium;
    public UIColors uiColor = UIColors.blue;
    public UIVFX uiVFX = UIVFX.none;
    public bool iconOn;
    public UIIcon uiIcon = UIIcon.Settings;
    public bool transparentButton;
    public bool iconBack = true;
    public string text = "";
    public SceneObject?[] background = [];
    public SceneObject?[] back = [];
    public SceneObject?[] front = [];
    public SceneObject?[] icon = [];
    public SceneObject?[] icons = [];
    public Text? buttonText;
    public vfxGloss?[]? vfxGloss = [];
    public vfxGlow?[]? vfxGlow = [];
    public DataBlock d = new();

    public void Init(ButtonScript owner)
    {
        buttonScript = owner;
        Init();
    }

    public void Init()
    {
        // Without an owner the two transforms keep their earlier values; a null scalingTransform
        // merely turns SetButtonDesign and SetScaling into no-ops.
        if (buttonScript != null)
        {
            buttonTransform = buttonScript.Transform;
            scalingTransform = buttonTransform.ChildCount > 0 ? buttonTransform.GetChild(0) : null;
        }
        // Live guards the scr dereference; when it is false the corners keep their present radii
        // while the rest of the build goes on.
        if (Resources.Live) SetCorners(Resources.scr!.GetShape(UIType.Button));
        SetColors();
        SetIcon();
        AdjustText();
        SetSize();
        // Must follow SetSize, since SetGloss places the gloss from d.e and d.c.
        SetVFX(true);
        SetDesign();
        SetButtonDesign();
        // AdjustText has already upper-cased the field, so the label receives the final spelling
        // here.
        SetText(text);
        SetScaling();
    }

    public void SetCorners(DataBlock shape)
    {
        Corners(background, shape.a);
        Corners(back, shape.b);
        Corners(front, shape.c);
        Corners(icon, shape.d);
    }

    private static void Corners(SceneObject?[] layer, float radius)
    {
        foreach (var obj in layer)
            if (obj?.GetComponent<Image>() is { } image) image.SetCornerRadius(radius);
    }

    public void SetColors()
    {
        // The palette is read by position: 0 outline, 1 back plate, 2 face, 3 icon plate, and
        // SetGlow also reads 5, so it needs at least six entries.
        var colors = Resources.GetColors(uiColor);
        Paint(background, colors[0]);
        Paint(back, colors[1]);
        Paint(front, colors[2]);
        Paint(icon, colors[3]);
    }

    private static void Paint(SceneObject?[] layer, Color color)
    {
        foreach (var obj in layer)
            if (obj?.GetComponent<Image>() is { } image) image.Color = color;
    }

    public void SetIcon()
    {
        // The icon array holds the plates and icons holds the symbols on them; only the plates are
        // switched by iconOn.
        foreach (var obj in icon) obj?.SetActive(iconOn);
        foreach (var obj in icons)
        {
            if (obj?.GetComponent<IconScript>() is not { } script) continue;
            script.uiShadow = UIShadow.None;
            script.Init(uiIcon, false);
        }
    }

    public void AdjustText()
    {
        // The field is public and may be set to null, which becomes an empty label. Invariant
        // casing gives the same capitals under any system language.
        text = (text ?? "").ToUpperInvariant();
        if (buttonText?.GetComponent<TextScript>() is { } script) script.textShadow = UIShadow.None;
    }

    /// <summary>Widths per size preset, the outline always 15 wider than the back plate (before outer widening).</summary>
    public static DataBlock SizeFor(UIButtonSize size, float s, UIColorDesign colorDesign)
    {
        // s is the extra side width. Medium with s = 40 gives outline 360, back and face 345,
        // plate x -135 and gloss start 245. The -0.5 * s term follows the left end of a centred
        // face, so the plate stays 37.5 inside it for the four labelled sizes. Round ignores s
        // except for its gloss start, and the two sizes without a label centre the plate at 0.
        var block = size switch
        {
            UIButtonSize.XSmall => new DataBlock(s + 220f, s + 205f, s + 205f, -0.5f * s - 65f, s + 155f),
            UIButtonSize.Small => new DataBlock(s + 270f, s + 255f, s + 255f, -0.5f * s - 90f, s + 180f),
            UIButtonSize.Medium => new DataBlock(s + 320f, s + 305f, s + 305f, -0.5f * s - 115f, s + 205f),
            UIButtonSize.Large => new DataBlock(s + 370f, s + 355f, s + 355f, -0.5f * s - 140f, s + 230f),
            UIButtonSize.Round => new DataBlock(90f, 75f, 75f, 0f, s + 50f),
            UIButtonSize.SmallIcon => new DataBlock(s + 220f, s + 205f, s + 205f, 0f, s + 155f),
            _ => new DataBlock(),
        };
        // Outer widens only the back plate, so Medium with s = 0 has back 320, equal to its
        // outline, over a face of 305.
        if (colorDesign == UIColorDesign.outer) block.b += 15f;
        return block;
    }

    public void SetSize()
    {
        // The values are copied into the existing record, so d stays the same object and its f is
        // left alone.
        var size = SizeFor(uiButtonSize, Config.DesignSettings.sideScaling, Config.DesignSettings.uiColorDesign);
        (d.a, d.b, d.c, d.d, d.e) = (size.a, size.b, size.c, size.d, size.e);
        Width(background, d.a);
        Width(back, d.b);
        Width(front, d.c);
        foreach (var obj in icon)
        {
            if (obj == null) continue;
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(d.d, p.Y, 0f);
        }
    }

    private static void Width(SceneObject?[] layer, float width)
    {
        foreach (var obj in layer)
        {
            if (obj == null) continue;
            var rect = RectTransform.Of(obj);
            // Only the width comes from the preset; the height set in the scene is kept.
            rect.SetSize(width, rect.SizeDelta.Y);
        }
    }

    /// <summary>
    /// Despite its name, a true argument switches on the effect chosen in uiVFX, and false leaves
    /// both off. Both are cleared first so that changing uiVFX cannot leave the former one running.
    /// </summary>
    public void SetVFX(bool empty)
    {
        SetGloss(false);
        SetGlow(false);
        if (!empty) return;
        if (uiVFX == UIVFX.glow) SetGlow(true);
        else if (uiVFX == UIVFX.gloss) SetGloss(true);
    }

    public void SetGloss(bool activate)
    {
        if (vfxGloss == null) return;
        foreach (var g in vfxGloss)
        {
            if (g == null) continue;
            // Position, start and face width are refreshed even when switching off, so a gloss
            // shown later already fits the current size.
            g.SceneObject.SetActive(activate);
            float y = g.Transform.LocalPosition.Y;
            g.SetStart(d.e);
            g.faceHalfWidth = d.c * 0.5f;
            g.Transform.LocalPosition = new Vector3(d.e, y, 0f);
            g.startAnimate = true;
        }
    }

    public void SetGlow(bool activate)
    {
        if (vfxGlow == null) return;
        var colors = Resources.GetColors(uiColor);
        foreach (var g in vfxGlow)
        {
            if (g == null) continue;
            // Glow is switched by its component, unlike gloss, whose whole object is switched. It
            // starts from entry 2, the colour of the face itself.
            g.Enabled = activate;
            g.startColor = colors[2];
            g.endColor = colors[5];
            g.startAnimate = true;
        }
    }

    public void SetDesign()
    {
        // CheckTrasparent sets the outline objects again with its own condition added, so it has
        // to run after CheckButtonBackground to have the last word.
        CheckButtonBackground();
        CheckTrasparent();
        CheckIconBack();
    }

    private void CheckButtonBackground()
    {
        foreach (var obj in background) obj?.SetActive(Config.DesignSettings.buttonBackground);
    }

    private void CheckTrasparent()
    {
        foreach (var obj in background) obj?.SetActive(!transparentButton && Config.DesignSettings.buttonBackground);
        foreach (var obj in back) obj?.SetActive(!transparentButton);
        // The face is repainted in both cases, so a button switched back from transparent regains
        // its palette on the next build.
        if (transparentButton)
            Paint(front, Resources.GetTransparentImageColor());
        else
            SetColors();
        // Turns off the effects that Init started earlier when the button is transparent, and
        // restarts the chosen one otherwise.
        SetVFX(!transparentButton);
    }

    private void CheckIconBack()
    {
        // Switches the image component only, so the plate object keeps the active state that
        // SetIcon gave it.
        foreach (var obj in icon)
            if (obj?.GetComponent<Image>() is { } image) image.Enabled = iconBack;
    }

    /// <summary>Shows the children marked for the colour design in use and hides the other marked ones.</summary>
    public void SetButtonDesign()
    {
        // Only direct children are examined, and those without a ButtonChild marker keep their
        // state. Running after SetDesign, this has the final say over marked children.
        if (scalingTransform == null) return;
        for (int i = 0; i < scalingTransform.ChildCount; i++)
        {
            var child = scalingTransform.GetChild(i).SceneObject;
            if (child.GetComponent<ButtonChild>() is { } marker)
                child.SetActive(marker.uiColorDesign == Config.DesignSettings.uiColorDesign);
        }
    }

    /// <summary>
    /// Shows the value as given: it neither changes the text field nor upper-cases it, so the next
    /// Init puts the stored text back.
    /// </summary>
    public void SetText(string value)
    {
        if (buttonText == null) return;
        var label = buttonText.SceneObject;
        if (uiButtonSize is UIButtonSize.Round or UIButtonSize.SmallIcon)
        {
            label.SetActive(false);
            return;
        }
        label.SetActive(true);
        buttonText.Value = value;
        // The first face object stands for the whole layer when measuring.
        var faceRect = front.Length > 0 && front[0] != null ? RectTransform.Of(front[0]!).SizeDelta : Vector2.Zero;
        var rect = RectTransform.Of(label);
        if (!iconOn)
        {
            // With a centred label, a 305 wide face gives 275, which leaves 15 at each end.
            label.Transform.LocalPosition = Vector3.Zero;
            rect.SetSize(faceRect.X - 30f, faceRect.Y);
        }
        else
        {
            // Shifted right to clear the icon plate: a 305 wide face gives a label of 210 centred
            // on 32.5, reaching from -72.5 to 137.5, so 15 stays free on the right and 80 on the
            // left.
            label.Transform.LocalPosition = new Vector3(32.5f, 0f, 0f);
            rect.SetSize(faceRect.X - 95f, faceRect.Y);
        }
    }

    public void SetScaling()
    {
        if (scalingTransform != null) scalingTransform.LocalScale = new Vector3(Config.DesignSettings.buttonScaling);
    }
}
