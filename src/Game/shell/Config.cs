using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>
/// Build-time configuration. Every nested class is initialised on first use; the values do not
/// change afterwards (no game code writes them). <see cref="DesignVersion"/> is the build's design
/// preset and is always initialised before the classes that copy from it.
/// </summary>
public static class Config
{
    public static class Developer
    {
        public static bool uiActive = !LaunchOptions.HideInterface;
    }

    public static class LightSettings
    {
        public static Color ambientLight = new(0.5f, 0.5f, 0.5f, 1f);
        public static AmbientMode ambientMode = AmbientMode.Flat;
        public static bool searchAllLightsInScene;
        public static Color lightColor = new(1f, 1f, 1f, 1f);
        public static float shadowStrength = 0.5f;
        public static float shadowNormalBias;
        public static float shadowBias;
        public static float shadowNearPlane = 0.1f;
    }

    public static class QualitySettings
    {
        public static int vSyncCount;
        public static int targetFrameRate = 60;
        public static float fixedDeltaTime = 1f / 60f;
        public static int systemMemorySize = 4500;
    }

    public static class Settings
    {
        public static string gameTitle = "Mergetide";
        public static bool multiTouchEnabled;
        public static string saveDataFileName = "/data.dat";
    }

    public static class GameSettings
    {
        public static string startCondition = "SLIDE TO FUSE";
        public static bool startConditionActive = true;
        public static bool coinOn;

        public static class EndPanel
        {
            public static string levelName = "LEVEL";
            public static string levelNameBonus = "BONUS";
            public static string endBarTextWin = "COMPLETED";
            public static string endBarTextLose = "FAILED";
            public static string endBarTextBonus = "BONUS";
            public static UIColors levelEndBarColorWin = UIColors.blue;
            public static UIColors levelEndBarColorLose = UIColors.grey;
            public static UIColors levelEndBarColorBonus = UIColors.gold;
        }
    }

    /// <summary>The design preset of the build; <c>version</c> can be chosen per run with --design.</summary>
    public static class DesignVersion
    {
        public static Version version = DesignChoice.FromLaunchOptions(Version.fennel);
        public static UIShapeDesign uiShapeDesign = UIShapeDesign.round;
        public static UIColorDesign uiColorDesign = UIColorDesign.inner;
        public static UIDesignOutline uiOutline = UIDesignOutline.white;
        public static UIFont uiFont = UIFont.Tommy;
        public static UIEndPanelDesign uiEndPanelDesign = UIEndPanelDesign.without;
        public static StagePointDesign stagePointDesign = StagePointDesign.round;
        public static Color transparentColor = new(0f, 0f, 0f, 1f);
        public static bool animationPopupListActive;
        public static AnimationStyle animationStyle = AnimationStyle.PopupUpOnly;
        public static BackgroundColor backgroundColor = BackgroundColor.linear;
        public static bool textShadow;
        public static float buttonScaling = 0.875f;
        public static float sideScaling;
        public static bool buttonBackground = true;

        // Last, so the run's --design-set values land on top of the defaults above.
        private static readonly bool _launchSettingsApplied = DesignPresetOverrides.Apply();
    }

    public static class DesignSettings
    {
        public static UIShapeDesign uiShapeDesign = DesignVersion.uiShapeDesign;
        public static UIColorDesign uiColorDesign = DesignVersion.uiColorDesign;
        public static UIDesignOutline uiOutline = DesignVersion.uiOutline;
        public static Color customUIOutlineColor = new(1f, 0f, 0f, 1f);
        public static UIFont uiFont = DesignVersion.uiFont;
        public static Color transparentColor = DesignVersion.transparentColor;
        public static float transparentAlpha = 0.5f;
        public static UIEndPanelDesign uiEndPanelDesign = DesignVersion.uiEndPanelDesign;
        public static StagePointDesign stagePointDesign = DesignVersion.stagePointDesign;
        public static bool ui3DDesign;
        public static Version version = DesignVersion.version;
        public static BackgroundColor backgroundColor = DesignVersion.backgroundColor;
        public static bool textShadow = DesignVersion.textShadow;
        public static Vector2 shadowOffset = new(1.5f, -3f);
        public static float buttonScaling = DesignVersion.buttonScaling;
        public static float sideScaling = DesignVersion.sideScaling;
        public static bool buttonBackground = DesignVersion.buttonBackground;

        public static class Colors
        {
            // Hue 220°, saturation 100 %, value 50 %, with alpha 0.375.
            public static Color shadowColor = new(0f, 1f / 6f, 0.5f, 0.375f);
        }
    }

    public static class MarketingSettings
    {
        public static bool requestStoreReview;
        public static int requestStoreReviewAfterLevel = 5;
        public static string[] localNotification = ["17:35", "19:35"];
        public static string privacyPolicyURL = PrivacyPage.DefaultAddress();
        public static bool showPrivacyPolicy = true;
        public static string privacyPolicyTitle = "Important";
        public static string privacyPolicyContent = "By choosing ACCEPT, I agree with the Terms of Use.";
        public static string privacyPolicyPositive = "ACCEPT";
        public static string privacyPolicyNeutral = "Terms of Use";
    }

    public static class AnimationSettings
    {
        public static bool animationPopupListActive = DesignVersion.animationPopupListActive;
        public static AnimationStyle animationStyle = DesignVersion.animationStyle;
        public static float popupListSpeed = 0.075f;
        public static float popupSpeed = 7.5f;
        public static float animationPopupScaleUp = 1.1f;
        public static float animationPopupScaleDown = 0.875f;
        public static bool animationFadeInOn = true;
        public static float fadeInSpeed = 5f;
        public static float fadeSceneSpeed = 3.75f;
    }
}
