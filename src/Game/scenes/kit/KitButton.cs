using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Lays out a kit button tree as a scene editor would: outline, back plate and face, a shine for the
/// inner colour design, icon plate and icon, label, gloss highlight; the builder dresses it at start.
/// </summary>
internal static class KitButton
{
    public readonly record struct Spec(string Name, UIButtonSize Size, UIColors Color, string Label = "", UIIcon? Icon = null,
        UIVFX Vfx = UIVFX.none, bool Transparent = false, bool IconBack = true, float Scale = 1f);

    /// <summary>Face height of each size preset; the widths come from the builder's size table.</summary>
    public static float Height(UIButtonSize size) => size switch
    {
        UIButtonSize.XSmall => 88f,
        UIButtonSize.Small => 96f,
        UIButtonSize.Medium => 106f,
        UIButtonSize.Large => 118f,
        UIButtonSize.Round => 75f,
        _ => 88f,
    };

    /// <summary>A kit button; without <paramref name="onClick"/> it stays unwired until <see cref="Wire"/>.</summary>
    public static ButtonScript Build(SceneObject parent, in Spec spec, Vector2 anchor, Vector2 position, Action? onClick)
    {
        float h = Height(spec.Size);
        var widths = Corekit.Button.SizeFor(spec.Size, Config.DesignSettings.sideScaling, Config.DesignSettings.uiColorDesign);
        var root = ShellUi.Element(spec.Name, parent.Transform, anchor, new Vector2(widths.a, h + 20f), position);
        // A bigger or smaller button of the same preset: the press feedback works from this rest scale.
        root.Transform.LocalScale = new Vector3(spec.Scale);
        var scale = ShellUi.Element("Scale", root.Transform, UiKit.Centre, new Vector2(widths.a, h + 20f));

        var outline = Layer("Outline", scale, new Vector2(widths.a, h + 23f), new Vector2(0f, -4f), catchTaps: true);
        var back = Layer("Back", scale, new Vector2(widths.b, h), new Vector2(0f, -8f));
        // The face carries the button's name: it is what pad and key focus land on.
        var face = Layer(spec.Name, scale, new Vector2(widths.c, h), Vector2.Zero, catchTaps: true);
        var glow = face.AddComponent<vfxGlow>();

        // A soft band of light across the top of the face, for the inner colour design only.
        var shine = Layer("Shine", scale, new Vector2(widths.c - 28f, h * 0.34f), new Vector2(0f, h * 0.22f));
        var shineImage = shine.GetComponent<Engine.Image>()!;
        shineImage.Color = new Color(1f, 1f, 1f, 0.22f);
        shineImage.SetCornerRadius(h * 0.17f);
        shine.AddComponent<ButtonChild>().uiColorDesign = UIColorDesign.inner;

        var gloss = Layer("Gloss", scale, new Vector2(26f, h - 18f), Vector2.Zero);
        var glossImage = gloss.GetComponent<Engine.Image>()!;
        glossImage.Color = new Color(1f, 1f, 1f, 0.4f);
        glossImage.SetCornerRadius(13f);
        var sweep = gloss.AddComponent<vfxGloss>();

        float plateSize = spec.Size == UIButtonSize.Round ? h - 14f : h - 24f;
        var plate = Layer("Icon Plate", scale, new Vector2(plateSize, plateSize), Vector2.Zero);
        // Without its plate the icon takes the plate's room.
        float iconSize = plateSize * (spec.IconBack ? 0.68f : 0.95f);
        var iconObj = ShellUi.Element("Icon", plate.Transform, UiKit.Centre, new Vector2(iconSize, iconSize));
        var iconImage = iconObj.AddComponent<Engine.Image>();
        iconImage.RaycastTarget = false;
        iconImage.Color = Color.White;
        var iconScript = iconObj.AddComponent<IconScript>();
        iconScript.uiIcon = spec.Icon ?? UIIcon.Settings;
        // Button icons never cast the design's shadow, whichever starts first, the icon or its button.
        iconScript.uiShadow = UIShadow.None;

        var label = UiKit.Label("Label", scale, UiKit.Centre, new Vector2(widths.c - 30f, h), Vector2.Zero, spec.Label, h * 0.44f, Color.White);
        label.BestFit = true;
        label.MinFontSize = 18f;
        label.MaxFontSize = h * 0.44f;

        var script = root.AddComponent<ButtonScript>();
        var b = script.button;
        b.uiButtonSize = spec.Size;
        b.uiColor = spec.Color;
        b.uiVFX = spec.Vfx;
        b.iconOn = spec.Icon.HasValue;
        b.uiIcon = spec.Icon ?? UIIcon.Settings;
        b.transparentButton = spec.Transparent;
        b.iconBack = spec.IconBack;
        b.text = spec.Label;
        b.background = [outline];
        b.back = [back];
        b.front = [face];
        b.icon = [plate];
        b.icons = [iconObj];
        b.buttonText = label;
        b.vfxGloss = [sweep];
        b.vfxGlow = [glow];
        var click = root.AddComponent<ButtonClick>();
        if (onClick != null) Wire(click, onClick);
        // The focus of pads and keys moves between engine buttons: the face is one, without a tint of
        // its own (the press shrinks the button instead), handing every press to the feedback above.
        var focusable = face.AddComponent<Engine.Button>();
        focusable.PressedColor = Color.White;
        face.AddComponent<ButtonFace>().target = click;
        return script;
    }

    /// <summary>Makes <paramref name="onClick"/> the button's only action (with the press sound after it).</summary>
    public static void Wire(ButtonScript button, Action onClick)
    {
        if (button.GetComponent<ButtonClick>() is { } click) Wire(click, onClick);
    }

    private static void Wire(ButtonClick click, Action onClick)
    {
        click.onClick.RemoveAllListeners();
        click.onClick.AddListener(onClick);
        click.onClick.AddListener(GameSound.ButtonPressed);
    }

    private static SceneObject Layer(string name, SceneObject parent, Vector2 size, Vector2 position, bool catchTaps = false)
    {
        var obj = ShellUi.Element(name, parent.Transform, UiKit.Centre, size, position);
        var image = obj.AddComponent<Engine.Image>();
        image.RaycastTarget = catchTaps;
        return obj;
    }
}
