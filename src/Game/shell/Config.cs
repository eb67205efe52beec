/*
 * Holds the app's settings as static properties that read and write a holder object kept by the
 * current engine context. Each nested class has its own PerRunStatics type, whose field
 * initialisers are the defaults, and a PerRun property that fetches the holder on each access.
 * Launch options enter through Developer and DesignVersion; DesignSettings and AnimationSettings
 * copy the preset from DesignVersion when their own holders are made. Those copies are taken once,
 * so a later write to DesignVersion does not reach a holder that already exists. CK reads the save
 * file name, the level label and the privacy dialog's texts from here.
 */
using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>
/// Build-time configuration. Every nested class's values are made on their first use in each engine
/// context (so a run sees the launch options its host set, and a test's changes stay its own); no game
/// code writes them. <see cref="DesignVersion"/> is the build's design preset and is always made before
/// the classes that copy from it.
/// </summary>
public static class Config
{
    public static class Developer
    {
        public static bool uiActive { get => PerRun.uiActive; set => PerRun.uiActive = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            /// <summary>
            /// The launch option is read once, when the holder is made, and inverted: HideInterface
            /// true gives uiActive false. Afterwards only the property's setter changes the value.
            /// </summary>
            public bool uiActive = !LaunchOptions.HideInterface;
        }

        /// <summary>
        /// Looked up on every access and not cached in a static field, which would tie all contexts
        /// to the holder of the first one. The name PerRunStatics resolves to the innermost
        /// enclosing class, so the sibling classes can reuse it without mixing their values.
        /// </summary>
        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    public static class LightSettings
    {
        public static Color ambientLight { get => PerRun.ambientLight; set => PerRun.ambientLight = value; }
        public static AmbientMode ambientMode { get => PerRun.ambientMode; set => PerRun.ambientMode = value; }
        public static bool searchAllLightsInScene { get => PerRun.searchAllLightsInScene; set => PerRun.searchAllLightsInScene = value; }
        public static Color lightColor { get => PerRun.lightColor; set => PerRun.lightColor = value; }
        public static float shadowStrength { get => PerRun.shadowStrength; set => PerRun.shadowStrength = value; }
        public static float shadowNormalBias { get => PerRun.shadowNormalBias; set => PerRun.shadowNormalBias = value; }
        public static float shadowBias { get => PerRun.shadowBias; set => PerRun.shadowBias = value; }
        public static float shadowNearPlane { get => PerRun.shadowNearPlane; set => PerRun.shadowNearPlane = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            /// <summary>
            /// Mid grey: each channel is 0.5 on a scale where lightColor's 1 is full white.
            /// </summary>
            public Color ambientLight = new(0.5f, 0.5f, 0.5f, 1f);
            public AmbientMode ambientMode = AmbientMode.Flat;
            /// <summary>
            /// Has no initialiser, so it starts false; the two shadow biases below start at 0 in
            /// the same way.
            /// </summary>
            public bool searchAllLightsInScene;
            public Color lightColor = new(1f, 1f, 1f, 1f);
            public float shadowStrength = 0.5f;
            public float shadowNormalBias;
            public float shadowBias;
            public float shadowNearPlane = 0.1f;
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    public static class QualitySettings
    {
        public static int vSyncCount { get => PerRun.vSyncCount; set => PerRun.vSyncCount = value; }
        public static int targetFrameRate { get => PerRun.targetFrameRate; set => PerRun.targetFrameRate = value; }
        public static float fixedDeltaTime { get => PerRun.fixedDeltaTime; set => PerRun.fixedDeltaTime = value; }
        public static int systemMemorySize { get => PerRun.systemMemorySize; set => PerRun.systemMemorySize = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            /// <summary>
            /// Starts at 0, the default of an int, next to an explicit target of 60 frames a
            /// second.
            /// </summary>
            public int vSyncCount;
            public int targetFrameRate = 60;
            /// <summary>
            /// The float literals matter, since 1 / 60 in integers would be 0. One step lasts about
            /// 16.7 ms, which matches one frame at the targetFrameRate of 60; neither value is
            /// derived from the other, so changing one alone ends that one-to-one ratio.
            /// </summary>
            public float fixedDeltaTime = 1f / 60f;
            /// <summary>
            /// A fixed number written here, not a measurement of the device the app runs on.
            /// </summary>
            public int systemMemorySize = 4500;
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    public static class Settings
    {
        public static string gameTitle { get => PerRun.gameTitle; set => PerRun.gameTitle = value; }
        public static bool multiTouchEnabled { get => PerRun.multiTouchEnabled; set => PerRun.multiTouchEnabled = value; }
        public static string saveDataFileName { get => PerRun.saveDataFileName; set => PerRun.saveDataFileName = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            public string gameTitle = "Mergetide";
            public bool multiTouchEnabled;
            /// <summary>
            /// The leading slash is the separator: CK.SaveFilePath joins this directly to
            /// App.PersistentDataPath with a plain +. Without it the folder name and the file name
            /// would run together. Another name also means another path, so data stored under the
            /// old one would no longer be found there.
            /// </summary>
            public string saveDataFileName = "/data.dat";
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    /// <summary>
    /// Holds the start prompt and the coin switch itself, and keeps the end panel's texts and
    /// colours in a nested class with a holder of its own.
    /// </summary>
    public static class GameSettings
    {
        public static string startCondition { get => PerRun.startCondition; set => PerRun.startCondition = value; }
        public static bool startConditionActive { get => PerRun.startConditionActive; set => PerRun.startConditionActive = value; }
        public static bool coinOn { get => PerRun.coinOn; set => PerRun.coinOn = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            public string startCondition = "SLIDE TO FUSE";
            /// <summary>
            /// The prompt has a switch of its own beside its text, and both start filled in; coinOn
            /// below has no initialiser and starts false.
            /// </summary>
            public bool startConditionActive = true;
            public bool coinOn;
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

        /// <summary>
        /// Inside this class the names PerRun and PerRunStatics mean EndPanel's own members and
        /// hide those of GameSettings. If the PerRun below were removed, these properties would
        /// bind to the outer holder, which has none of these fields, and would not compile.
        /// </summary>
        public static class EndPanel
        {
            public static string levelName { get => PerRun.levelName; set => PerRun.levelName = value; }
            public static string levelNameBonus { get => PerRun.levelNameBonus; set => PerRun.levelNameBonus = value; }
            public static string endBarTextWin { get => PerRun.endBarTextWin; set => PerRun.endBarTextWin = value; }
            public static string endBarTextLose { get => PerRun.endBarTextLose; set => PerRun.endBarTextLose = value; }
            public static string endBarTextBonus { get => PerRun.endBarTextBonus; set => PerRun.endBarTextBonus = value; }
            public static UIColors levelEndBarColorWin { get => PerRun.levelEndBarColorWin; set => PerRun.levelEndBarColorWin = value; }
            public static UIColors levelEndBarColorLose { get => PerRun.levelEndBarColorLose; set => PerRun.levelEndBarColorLose = value; }
            public static UIColors levelEndBarColorBonus { get => PerRun.levelEndBarColorBonus; set => PerRun.levelEndBarColorBonus = value; }

            // One set per engine context, so runs and tests side by side do not share them.
            private sealed class PerRunStatics
            {
                /// <summary>
                /// CK.GetLevelText appends one space and the level number, so level 7 reads "LEVEL
                /// 7"; a trailing space here would show up as a double one.
                /// </summary>
                public string levelName = "LEVEL";
                public string levelNameBonus = "BONUS";
                public string endBarTextWin = "COMPLETED";
                public string endBarTextLose = "FAILED";
                public string endBarTextBonus = "BONUS";
                /// <summary>
                /// The three bar colours are of type UIColors, not Color, so they cannot be swapped
                /// for the Color values used elsewhere in this class without a conversion.
                /// </summary>
                public UIColors levelEndBarColorWin = UIColors.blue;
                public UIColors levelEndBarColorLose = UIColors.grey;
                public UIColors levelEndBarColorBonus = UIColors.gold;
            }

            private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
        }
    }

    /// <summary>The design preset of the build; <c>version</c> can be chosen per run with --design.</summary>
    public static class DesignVersion
    {
        /// <summary>
        /// Writing this changes only the stored version. The other design values were set when the
        /// holder was made and are not chosen again.
        /// </summary>
        public static Version version { get => PerRun.version; set => PerRun.version = value; }
        public static UIShapeDesign uiShapeDesign { get => PerRun.uiShapeDesign; set => PerRun.uiShapeDesign = value; }
        public static UIColorDesign uiColorDesign { get => PerRun.uiColorDesign; set => PerRun.uiColorDesign = value; }
        public static UIDesignOutline uiOutline { get => PerRun.uiOutline; set => PerRun.uiOutline = value; }
        public static UIFont uiFont { get => PerRun.uiFont; set => PerRun.uiFont = value; }
        public static UIEndPanelDesign uiEndPanelDesign { get => PerRun.uiEndPanelDesign; set => PerRun.uiEndPanelDesign = value; }
        public static StagePointDesign stagePointDesign { get => PerRun.stagePointDesign; set => PerRun.stagePointDesign = value; }
        public static Color transparentColor { get => PerRun.transparentColor; set => PerRun.transparentColor = value; }
        /// <summary>
        /// This and animationStyle are the two preset values that AnimationSettings copies; the
        /// other thirteen, version included, are copied by DesignSettings. A new preset value needs
        /// a matching copy there to reach readers of those classes.
        /// </summary>
        public static bool animationPopupListActive { get => PerRun.animationPopupListActive; set => PerRun.animationPopupListActive = value; }
        public static AnimationStyle animationStyle { get => PerRun.animationStyle; set => PerRun.animationStyle = value; }
        public static BackgroundColor backgroundColor { get => PerRun.backgroundColor; set => PerRun.backgroundColor = value; }
        public static bool textShadow { get => PerRun.textShadow; set => PerRun.textShadow = value; }
        public static float buttonScaling { get => PerRun.buttonScaling; set => PerRun.buttonScaling = value; }
        public static float sideScaling { get => PerRun.sideScaling; set => PerRun.sideScaling = value; }
        public static bool buttonBackground { get => PerRun.buttonBackground; set => PerRun.buttonBackground = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        internal sealed class PerRunStatics
        {
            // After the defaults below, so the run's --design-set values land on top of them.
            public PerRunStatics() => DesignPresetOverrides.Apply(this);

            /// <summary>
            /// Field initialisers run before the constructor body, so the version from the launch
            /// options is already in place when DesignPresetOverrides.Apply receives this holder.
            /// </summary>
            public Version version = DesignChoice.FromLaunchOptions(Version.fennel);
            public UIShapeDesign uiShapeDesign = UIShapeDesign.round;
            public UIColorDesign uiColorDesign = UIColorDesign.inner;
            public UIDesignOutline uiOutline = UIDesignOutline.white;
            public UIFont uiFont = UIFont.Tommy;
            public UIEndPanelDesign uiEndPanelDesign = UIEndPanelDesign.without;
            public StagePointDesign stagePointDesign = StagePointDesign.round;
            /// <summary>
            /// Opaque black, with alpha 1. The alpha of 0.5 is a separate value,
            /// DesignSettings.transparentAlpha, and copying this colour does not combine the two.
            /// </summary>
            public Color transparentColor = new(0f, 0f, 0f, 1f);
            /// <summary>
            /// Starts false for want of an initialiser, as does textShadow; sideScaling likewise
            /// starts at 0. An override in the constructor can still change them before anything
            /// copies them.
            /// </summary>
            public bool animationPopupListActive;
            public AnimationStyle animationStyle = AnimationStyle.PopupUpOnly;
            public BackgroundColor backgroundColor = BackgroundColor.linear;
            public bool textShadow;
            public float buttonScaling = 0.875f;
            public float sideScaling;
            public bool buttonBackground = true;
        }

        /// <summary>
        /// The constructor passes the new holder straight to DesignPresetOverrides, since it is
        /// still being built at that point. Once it is made, the properties above reach it through
        /// this lookup.
        /// </summary>
        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    /// <summary>
    /// The design values for a run: a snapshot of DesignVersion plus a few defaults of its own. The
    /// first access to one property makes the holder and so fixes all the copies together. For
    /// example, setting DesignVersion.buttonScaling to 1 before that access gives 1 here, while
    /// setting it afterwards leaves the earlier value, 0.875 unless overridden.
    /// </summary>
    public static class DesignSettings
    {
        public static UIShapeDesign uiShapeDesign { get => PerRun.uiShapeDesign; set => PerRun.uiShapeDesign = value; }
        public static UIColorDesign uiColorDesign { get => PerRun.uiColorDesign; set => PerRun.uiColorDesign = value; }
        public static UIDesignOutline uiOutline { get => PerRun.uiOutline; set => PerRun.uiOutline = value; }
        public static Color customUIOutlineColor { get => PerRun.customUIOutlineColor; set => PerRun.customUIOutlineColor = value; }
        public static UIFont uiFont { get => PerRun.uiFont; set => PerRun.uiFont = value; }
        public static Color transparentColor { get => PerRun.transparentColor; set => PerRun.transparentColor = value; }
        public static float transparentAlpha { get => PerRun.transparentAlpha; set => PerRun.transparentAlpha = value; }
        public static UIEndPanelDesign uiEndPanelDesign { get => PerRun.uiEndPanelDesign; set => PerRun.uiEndPanelDesign = value; }
        public static StagePointDesign stagePointDesign { get => PerRun.stagePointDesign; set => PerRun.stagePointDesign = value; }
        public static bool ui3DDesign { get => PerRun.ui3DDesign; set => PerRun.ui3DDesign = value; }
        public static Version version { get => PerRun.version; set => PerRun.version = value; }
        public static BackgroundColor backgroundColor { get => PerRun.backgroundColor; set => PerRun.backgroundColor = value; }
        public static bool textShadow { get => PerRun.textShadow; set => PerRun.textShadow = value; }
        public static Vector2 shadowOffset { get => PerRun.shadowOffset; set => PerRun.shadowOffset = value; }
        public static float buttonScaling { get => PerRun.buttonScaling; set => PerRun.buttonScaling = value; }
        public static float sideScaling { get => PerRun.sideScaling; set => PerRun.sideScaling = value; }
        public static bool buttonBackground { get => PerRun.buttonBackground; set => PerRun.buttonBackground = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            /// <summary>
            /// Reading DesignVersion here makes its holder first if there is none yet, constructor
            /// included, so the copied values already carry the --design-set overrides. Keep the
            /// dependency one-way: a DesignVersion initialiser that read DesignSettings would need
            /// a holder that is itself waiting for DesignVersion.
            /// </summary>
            public UIShapeDesign uiShapeDesign = DesignVersion.uiShapeDesign;
            public UIColorDesign uiColorDesign = DesignVersion.uiColorDesign;
            public UIDesignOutline uiOutline = DesignVersion.uiOutline;
            /// <summary>
            /// Opaque red, and not part of the preset: DesignVersion has only the uiOutline choice,
            /// which starts as white, and no colour to go with it.
            /// </summary>
            public Color customUIOutlineColor = new(1f, 0f, 0f, 1f);
            public UIFont uiFont = DesignVersion.uiFont;
            public Color transparentColor = DesignVersion.transparentColor;
            /// <summary>
            /// Kept apart from transparentColor, whose own alpha is 1 by default, so the strength
            /// can change without touching the colour.
            /// </summary>
            public float transparentAlpha = 0.5f;
            public UIEndPanelDesign uiEndPanelDesign = DesignVersion.uiEndPanelDesign;
            public StagePointDesign stagePointDesign = DesignVersion.stagePointDesign;
            /// <summary>
            /// Has no counterpart in DesignVersion, so it starts false whichever version is chosen.
            /// </summary>
            public bool ui3DDesign;
            /// <summary>
            /// A copy for readers of this class. Changing it neither alters DesignVersion.version
            /// nor selects other design values.
            /// </summary>
            public Version version = DesignVersion.version;
            public BackgroundColor backgroundColor = DesignVersion.backgroundColor;
            public bool textShadow = DesignVersion.textShadow;
            /// <summary>
            /// A default of this class that the preset does not supply; the preset's textShadow is
            /// a separate on/off value.
            /// </summary>
            public Vector2 shadowOffset = new(1.5f, -3f);
            public float buttonScaling = DesignVersion.buttonScaling;
            public float sideScaling = DesignVersion.sideScaling;
            public bool buttonBackground = DesignVersion.buttonBackground;
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

        /// <summary>
        /// Has its own holder, separate from that of DesignSettings, and its PerRun hides the outer
        /// one. Using a colour here therefore does not by itself trigger the copy from
        /// DesignVersion.
        /// </summary>
        public static class Colors
        {
            // Hue 220°, saturation 100 %, value 50 %, with alpha 0.375.
            public static Color shadowColor { get => PerRun.shadowColor; set => PerRun.shadowColor = value; }

            // One set per engine context, so runs and tests side by side do not share them.
            private sealed class PerRunStatics
            {
                /// <summary>
                /// Worked from the hue, saturation and value: blue is the largest channel and
                /// equals the value, 0.5; full saturation puts red at 0; hue 220 lies between cyan
                /// at 180 and blue at 240, so green is 0.5 * (240 - 220) / 60 = 1/6.
                /// </summary>
                public Color shadowColor = new(0f, 1f / 6f, 0.5f, 0.375f);
            }

            private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
        }
    }

    /// <summary>
    /// Feeds the privacy dialog in CK, which reads the title, text and button labels each time it
    /// opens, so a change applies from the next showing on.
    /// </summary>
    public static class MarketingSettings
    {
        public static bool requestStoreReview { get => PerRun.requestStoreReview; set => PerRun.requestStoreReview = value; }
        public static int requestStoreReviewAfterLevel { get => PerRun.requestStoreReviewAfterLevel; set => PerRun.requestStoreReviewAfterLevel = value; }
        /// <summary>
        /// Hands out the stored array itself, not a copy, so writing to an element changes the
        /// setting for the whole engine context.
        /// </summary>
        public static string[] localNotification { get => PerRun.localNotification; set => PerRun.localNotification = value; }
        public static string privacyPolicyURL { get => PerRun.privacyPolicyURL; set => PerRun.privacyPolicyURL = value; }
        public static bool showPrivacyPolicy { get => PerRun.showPrivacyPolicy; set => PerRun.showPrivacyPolicy = value; }
        public static string privacyPolicyTitle { get => PerRun.privacyPolicyTitle; set => PerRun.privacyPolicyTitle = value; }
        public static string privacyPolicyContent { get => PerRun.privacyPolicyContent; set => PerRun.privacyPolicyContent = value; }
        public static string privacyPolicyPositive { get => PerRun.privacyPolicyPositive; set => PerRun.privacyPolicyPositive = value; }
        public static string privacyPolicyNeutral { get => PerRun.privacyPolicyNeutral; set => PerRun.privacyPolicyNeutral = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            public bool requestStoreReview;
            public int requestStoreReviewAfterLevel = 5;
            public string[] localNotification = ["17:35", "19:35"];
            /// <summary>
            /// The address is asked for once, when the holder is made; CK.OpenPrivacyPolicy then
            /// opens whatever is stored here at the time of the call.
            /// </summary>
            public string privacyPolicyURL = PrivacyPage.DefaultAddress();
            /// <summary>
            /// When false, CK.ShowPrivacyPolicy returns before it raises LoadScript.maxOperation,
            /// so loading does not wait for an answer, and Values.privacyPolicyAccepted stays as it
            /// was.
            /// </summary>
            public bool showPrivacyPolicy = true;
            public string privacyPolicyTitle = "Important";
            /// <summary>
            /// Quotes the labels of both buttons below, ACCEPT and Terms of Use, as plain text.
            /// Rename a button and this sentence has to be changed by hand.
            /// </summary>
            public string privacyPolicyContent = "By choosing ACCEPT, I agree with the Terms of Use.";
            /// <summary>
            /// Label of the button that lowers the pending counter, records the acceptance and
            /// saves.
            /// </summary>
            public string privacyPolicyPositive = "ACCEPT";
            /// <summary>
            /// Label of the button that opens privacyPolicyURL and then shows the dialog again, so
            /// choosing it does not count as acceptance.
            /// </summary>
            public string privacyPolicyNeutral = "Terms of Use";
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }

    /// <summary>
    /// Combines two values copied from the preset with speeds and scales that are the same for
    /// every version unless written later.
    /// </summary>
    public static class AnimationSettings
    {
        public static bool animationPopupListActive { get => PerRun.animationPopupListActive; set => PerRun.animationPopupListActive = value; }
        public static AnimationStyle animationStyle { get => PerRun.animationStyle; set => PerRun.animationStyle = value; }
        public static float popupListSpeed { get => PerRun.popupListSpeed; set => PerRun.popupListSpeed = value; }
        public static float popupSpeed { get => PerRun.popupSpeed; set => PerRun.popupSpeed = value; }
        public static float animationPopupScaleUp { get => PerRun.animationPopupScaleUp; set => PerRun.animationPopupScaleUp = value; }
        public static float animationPopupScaleDown { get => PerRun.animationPopupScaleDown; set => PerRun.animationPopupScaleDown = value; }
        public static bool animationFadeInOn { get => PerRun.animationFadeInOn; set => PerRun.animationFadeInOn = value; }
        public static float fadeInSpeed { get => PerRun.fadeInSpeed; set => PerRun.fadeInSpeed = value; }
        public static float fadeSceneSpeed { get => PerRun.fadeSceneSpeed; set => PerRun.fadeSceneSpeed = value; }

        // One set per engine context, so runs and tests side by side do not share them.
        private sealed class PerRunStatics
        {
            /// <summary>
            /// As in DesignSettings, this read makes the DesignVersion holder first if needed. The
            /// two classes take their copies independently, each at its own first use, so a write
            /// to DesignVersion between those moments reaches only the later one.
            /// </summary>
            public bool animationPopupListActive = DesignVersion.animationPopupListActive;
            public AnimationStyle animationStyle = DesignVersion.animationStyle;
            public float popupListSpeed = 0.075f;
            public float popupSpeed = 7.5f;
            /// <summary>
            /// The two popup scales lie on either side of 1: this one is 10 % above it and
            /// animationPopupScaleDown is 12.5 % below.
            /// </summary>
            public float animationPopupScaleUp = 1.1f;
            public float animationPopupScaleDown = 0.875f;
            public bool animationFadeInOn = true;
            /// <summary>
            /// Separate from fadeSceneSpeed below, so tuning one fade leaves the other as it is;
            /// animationFadeInOn is a switch of its own, and no speed of 0 is needed to stand for
            /// off.
            /// </summary>
            public float fadeInSpeed = 5f;
            public float fadeSceneSpeed = 3.75f;
        }

        private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
    }
}
