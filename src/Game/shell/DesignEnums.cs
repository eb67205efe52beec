/*
 * Names the choices that describe the interface's look, its canvases and the level outcome. Member
 * names matter at run time: DesignChoice matches Version names, and DesignPresetOverrides those of
 * enum-typed preset fields, both ignoring case, so renaming a member can change what the command
 * line accepts.
 */
namespace Corekit;

// The design enumerations: plain integers, fixed by the build and stored nowhere.

public enum UIType { Button = 0, Panel = 1 }

public enum UIShapeDesign { round = 0, rounded = 1, edge = 2 }

public enum UIColorDesign { mono = 0, inner = 1, outer = 2 }

public enum UIColors { blue = 0, gold = 1, green = 2, red = 3, purple = 4, orange = 5, pink = 6, grey = 7, dark = 8 }

/// <summary>
/// Numbered differently from UIColors, so convert by name: UIColors.green is 2, which cast to this
/// type gives black.
/// </summary>
public enum UIDesignOutline { white = 0, colored = 1, black = 2, green = 3, red = 4, blue = 5, gold = 6, custom = 7, bluegrey = 8 }

public enum UIVFX { none = 0, gloss = 1, glow = 2 }

public enum UIButtonSize { XSmall = 0, Small = 1, Medium = 2, Large = 3, Round = 4, SmallIcon = 5 }

public enum UIFont { Heavitas = 0, Valken = 1, Tommy = 2, Titan = 3, Sans = 4 }

/// <summary>Design version: which pre-built variant of each screen is shown.</summary>
public enum Version { cobalt = 0, fennel = 1, juniper = 2, saffron = 3 }

public enum BackgroundColor { linear = 0, drittel = 1 }

public enum AnimationStyle { Fade = 0, Popup = 1, PopupUpOnly = 2 }

public enum UIIcon { Lock = 0, Ad = 1, Shop = 2, Settings = 3, Sound = 4, Haptic = 5, Back = 6, Restart = 7, Alert = 8, x = 9 }

public enum UIEndPanelDesign { round = 0, bar = 1, without = 2 }

public enum EndOutcome { Win = 0, Lose = 1, Bonus = 2 }

public enum StagePointDesign { round = 0, diagonal = 1 }

/// <summary>
/// Zero is ShadowEnabled, so an unset field has the shadow on, whereas an unset UIVFX is none.
/// </summary>
public enum UIShadow { ShadowEnabled = 0, None = 1 }

public enum CanvasType { None = 0, Game = 1, Menu = 2, Settings = 3, Level = 4, Coins = 5 }
