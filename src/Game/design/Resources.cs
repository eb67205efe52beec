using Engine;

namespace Corekit;

/// <summary>
/// The design kit's look-up service: palettes, button shapes, fonts, icons, the see-through colour
/// and drop shadows, all after the current design settings.
/// </summary>
public class Resources : Behaviour
{
    /// <summary>Ten icon pictures of one design version, in the kit's order.</summary>
    public sealed class Icons
    {
        public Texture2D? ad, shop, @lock, settings, haptic, sound, back, restart, alert, x;
    }

    /// <summary>The registered instance; widgets reach fonts and icons through it.</summary>
    public static Resources? scr { get => PerRun.scr; set => PerRun.scr = value; }

    /// <summary>The palette buffer every look-up writes into and returns; read it before the next look-up.</summary>
    public static Color[] colors => PerRun.colors;

    /// <summary>Five font names in the order of <see cref="UIFont"/>.</summary>
    public string[] fonts = DesignFonts.Names();

    public Icons cobalt = new();
    public Icons juniper = new();
    /// <summary>Shared by fennel and saffron.</summary>
    public Icons fennel = new();

    /// <summary>True when an instance is registered and still alive.</summary>
    public static bool Live => scr is { IsDestroyed: false };

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public Resources? scr;
        public readonly Color[] colors = new Color[Palettes.Slots];
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    protected override void OnCreate() => Init();

    public void Init() => scr = this;

    /// <summary>The palette <paramref name="color"/> under the current version and outline, in the shared buffer.</summary>
    public static Color[] GetColors(UIColors color)
    {
        Palettes.Fill(Config.DesignSettings.version, color, colors);
        if (Palettes.Outline(Config.DesignSettings.uiOutline, Config.DesignSettings.customUIOutlineColor, out var outline))
            colors[0] = outline;
        return colors;
    }

    /// <summary>The see-through colour: the design's transparent colour with its own alpha replaced.</summary>
    public static Color GetTransparentImageColor() =>
        Config.DesignSettings.transparentColor.WithAlpha(Config.DesignSettings.transparentAlpha);

    /// <summary>The font of the design setting, or null while no instance is registered.</summary>
    public static string? GetFont()
    {
        if (!Live) return null;
        var f = scr!.fonts;
        int i = (int)Config.DesignSettings.uiFont;
        if (i < 1 || i > 4) i = 0;
        return i < f.Length ? f[i] : f.Length > 0 ? f[0] : null;
    }

    /// <summary>Gives the graphic on <paramref name="obj"/> the design's drop shadow (earlier ones stay, disabled).</summary>
    public static void SetShadow(SceneObject obj, UIShadow uiShadow)
    {
        if (!CK.isPlayMode()) return;
        foreach (var c in obj.Components)
            if (c is DropShadow old) old.Enabled = false;
        var shadow = obj.AddComponent<DropShadow>();
        if (!Config.DesignSettings.textShadow)
        {
            shadow.Enabled = false;
            return;
        }
        shadow.Enabled = uiShadow == UIShadow.ShadowEnabled;
        shadow.Color = Config.DesignSettings.Colors.shadowColor;
        shadow.Distance = Config.DesignSettings.shadowOffset;
    }

    public DataBlock GetShape(UIType uiType) => uiType == UIType.Button ? GetShapeForButton() : new DataBlock();

    /// <summary>Corner radii of a button's outline, back plate, face and icon plate.</summary>
    public DataBlock GetShapeForButton()
    {
        bool inner = Config.DesignSettings.uiColorDesign == UIColorDesign.inner;
        bool known = Config.DesignSettings.uiColorDesign is UIColorDesign.mono or UIColorDesign.inner or UIColorDesign.outer;
        if (!known) return new DataBlock();
        return Config.DesignSettings.uiShapeDesign switch
        {
            UIShapeDesign.round => new DataBlock(100f, 100f, 100f, 100f),
            UIShapeDesign.rounded => inner ? new DataBlock(37.5f, 32.5f, 32.5f, 27.5f) : new DataBlock(37.5f, 37.5f, 30f, 25f),
            UIShapeDesign.edge => inner ? new DataBlock(20f, 15f, 15f, 10f) : new DataBlock(20f, 20f, 15f, 12.5f),
            _ => new DataBlock(),
        };
    }

    /// <summary>The icon of the current design version; fennel and saffron share a set.</summary>
    public Texture2D? GetIcon(UIIcon uiIcon)
    {
        var set = Config.DesignSettings.version switch
        {
            Version.cobalt => cobalt,
            Version.juniper => juniper,
            _ => fennel,
        };
        return uiIcon switch
        {
            UIIcon.Lock => set.@lock,
            UIIcon.Shop => set.shop,
            UIIcon.Settings => set.settings,
            UIIcon.Sound => set.sound,
            UIIcon.Haptic => set.haptic,
            UIIcon.Back => set.back,
            UIIcon.Restart => set.restart,
            UIIcon.Alert => set.alert,
            UIIcon.x => set.x,
            _ => set.ad,
        };
    }
}
