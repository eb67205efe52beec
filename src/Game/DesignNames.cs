// Private fields the game's design names itself keep those names; every other private field is _camelCase.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Race.StickmanScript.jump", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.AnimationList.animator", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.CloudScript.cloudCount", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.CloudScript.size", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.CloudScript.tr", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.movefinger.end", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.movefinger.left", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.movefinger.speed", Justification = "named by the game's design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Scenery.movefinger.start", Justification = "named by the game's design")]
