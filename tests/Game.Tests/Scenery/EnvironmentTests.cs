/*
 * Checks how a level gets its scenery: EnvironmentScript places a piece and sets the fog by level,
 * and UASettings colours ground and water and switches objects on or off. The Dressing helper sets
 * the level and a known fog, builds both components on one object and runs a frame, after which
 * the tests read the results. Tests that need missing or unusual settings build their own host
 * instead. Fog and level are static state, so they must be set after the host exists and before
 * the components run.
 */
using Corekit;
using Engine;
using Engine.Testing;
using Scenery;

namespace Game.Tests.Scenery;

public class EnvironmentTests
{
    private static readonly Color[] _threeFogs = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f) };
    private static readonly Color[] _fourFogs = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f) };
    /// <summary>
    /// Grey is in neither palette, so finding it afterwards proves that the fog was left alone.
    /// </summary>
    private static readonly Color _startFog = new(0.3f, 0.3f, 0.3f);

    /// <summary>A look-settings object and an environment with named pieces, built as a scene would, at one level.</summary>
    private sealed class Dressing : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly UASettings Settings;
        public readonly EnvironmentScript Environment;
        public readonly SceneObject Water;

        /// <summary>
        /// Level and starting fog are set before the build because the components pick them up when
        /// they run. The closing frame lets them do so; without it the tests would read an
        /// undressed scene.
        /// </summary>
        public Dressing(int level, int pieces, Color[] fogs, bool primitives = true, bool water = true)
        {
            Values.currentLevel = level;
            RenderSettings.FogColor = _startFog;
            (Settings, Environment, Water) = Host.Build(() =>
            {
                var waterObj = new SceneObject("Water");
                var obj = new SceneObject("Look");
                var settings = obj.AddComponent<UASettings>();
                settings.primitives = primitives;
                settings.water = water;
                var env = obj.AddComponent<EnvironmentScript>();
                env.objWater = waterObj;
                // The templates build nothing and differ only by the index in their name, which is
                // how a test tells the chosen piece.
                env.prefEnv = Enumerable.Range(0, pieces).Select(i => new Template("Piece " + i, _ => { })).ToArray();
                env.col = fogs;
                return (settings, env, waterObj);
            });
            Host.Frame();
        }

        /// <summary>
        /// Null when no piece was placed, which the tests of switched-off or empty settings rely
        /// on.
        /// </summary>
        public string? PlacedName => Environment.Placed?.Name;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The rows fit level % 3 for the piece and level / 3 % 3 for the fog: level 7 gives piece 1
    /// and fog 2, and level 9 wraps both back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(7, 1, 2)]
    [InlineData(9, 0, 0)]
    public void ThreePiecesAndThreeFogColoursFollowTheLevel(int level, int piece, int fog)
    {
        using var d = new Dressing(level, 3, _threeFogs);
        Assert.Equal("Piece " + piece, d.PlacedName);
        Assert.Equal(_threeFogs[fog], RenderSettings.FogColor);
        // The chosen fog index is also written to the log, as a plain number.
        Assert.Contains(fog.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Host.LogLines);
        // Placed names one object only; the search through the scene's roots shows that no second
        // copy was made.
        Assert.Single(SceneObjectsNamed("Piece " + piece));
    }

    /// <summary>
    /// Three levels share a colour: 9, 10 and 11 divided by 3 all give 3, which is a valid index
    /// only with a fourth colour. With three colours level 9 starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void AFourthFogColourHoldsForLevelsNineToEleven(int level)
    {
        using var d = new Dressing(level, 3, _fourFogs);
        Assert.Equal(_fourFogs[3], RenderSettings.FogColor);
        Assert.Contains("3", d.Host.LogLines);
    }

    /// <summary>
    /// The extremes matter because % keeps the sign of a negative level, and int.MinValue has no
    /// positive counterpart that fits in an int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void ALevelOutsideTheUsualRangeStillPicksAValidPieceAndColour(int level)
    {
        using var d = new Dressing(level, 3, _threeFogs);
        Assert.NotNull(d.PlacedName);
        Assert.Contains(RenderSettings.FogColor, _threeFogs);
        if (level < 0)
        {
            // Read as level 0, as the saved state reads a negative level.
            Assert.Equal("Piece 0", d.PlacedName);
            Assert.Equal(_threeFogs[0], RenderSettings.FogColor);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithPrimitivesOffNothingIsPlacedAndTheFogStaysButTheWaterFollowsItsSwitch(bool water)
    {
        using var d = new Dressing(4, 3, _threeFogs, primitives: false, water: water);
        Assert.Null(d.PlacedName);
        // Level 4 would place piece 1 if primitives were on, so this is the name to look for.
        Assert.Empty(SceneObjectsNamed("Piece 1"));
        Assert.Equal(_startFog, RenderSettings.FogColor);
        Assert.Equal(water, d.Water.ActiveSelf);
    }

    /// <summary>
    /// Either list being empty is enough to skip both piece and fog; the filled one is not used on
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    public void EmptyPieceOrColourListsLeaveTheLevelUndressedWithOneLogLine(int pieces, int colours)
    {
        using var d = new Dressing(2, pieces, _threeFogs.Take(colours).ToArray());
        Assert.Null(d.PlacedName);
        Assert.Equal(_startFog, RenderSettings.FogColor);
        // The prefix ties the warning to this component, and Single rejects a repeated one.
        Assert.Single(d.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.StartsWith("EnvironmentScript", StringComparison.Ordinal));
        Assert.True(d.Water.ActiveSelf);
    }

    [Fact]
    public void WithoutLookSettingsTheEnvironmentLogsOnceAndTouchesNothing()
    {
        using var host = new TestHost();
        RenderSettings.FogColor = _startFog;
        var env = host.Build(() =>
        {
            var e = new SceneObject("Env").AddComponent<EnvironmentScript>();
            e.prefEnv = [new Template("Piece", _ => { })];
            e.col = _threeFogs;
            return e;
        });
        // A second frame would expose a warning that is logged every frame instead of once.
        host.Frames(2);
        Assert.Null(env.Placed);
        Assert.Equal(_startFog, RenderSettings.FogColor);
        Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
    }

    [Fact]
    public void LookSettingsColourTheGroundAndWaterAndSwitchCloudsAndBackground()
    {
        using var host = new TestHost();
        // All materials start white, so a colour that was applied can be told from one that was
        // not.
        var sand = new Material("Sand", Color.White);
        var grass = new Material("Grass", Color.White);
        var rock = new Material("Rock", Color.White);
        var sea = new Material("Sea", Color.White);
        var (clouds, background) = host.Build(() =>
        {
            var c = new SceneObject("Clouds");
            var b = new SceneObject("Background");
            var s = new SceneObject("Look").AddComponent<UASettings>();
            s.matGround = [sand, grass, rock];
            // Two colours for three materials: they are paired by index, which leaves the third
            // without one.
            s.groundColor = [new Color(1f, 0.9f, 0.6f), new Color(0.2f, 0.8f, 0.2f)];
            s.matWater = sea;
            s.waterColor = new Color(0f, 0.4f, 0.8f);
            s.cloud = c;
            // One switch is off and the other on, so both directions are covered; a new object
            // starts active, so the clouds must really have been turned off.
            s.clouds = false;
            s.TrBackground = b;
            s.background = true;
            return (c, b);
        });
        host.Frame();
        Assert.Equal(new Color(1f, 0.9f, 0.6f), sand.Color);
        Assert.Equal(new Color(0.2f, 0.8f, 0.2f), grass.Color);
        // One colour short: that material keeps its own, and the log says so once.
        Assert.Equal(Color.White, rock.Color);
        Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
        Assert.Equal(new Color(0f, 0.4f, 0.8f), sea.Color);
        Assert.False(clouds.ActiveSelf);
        Assert.True(background.ActiveSelf);
    }

    [Fact]
    public void TheWaterColourIsShownOnlyWhileTheWaterIsOn()
    {
        // The attribute is read by reflection from the field itself. Its source is a field name
        // held as text, so renaming that field without the text would break the link.
        var field = typeof(UASettings).GetField(nameof(UASettings.waterColor))!;
        var mark = (ConditionalHideAttribute)Attribute.GetCustomAttribute(field, typeof(ConditionalHideAttribute))!;
        Assert.Equal("water", mark.ConditionalSourceField);
        Assert.True(mark.HideInInspector);
        using var host = new TestHost();
        var settings = host.Build(() => new SceneObject("Look").AddComponent<UASettings>());
        settings.water = false;
        // No frame runs in between: IsShown reads the switch at the time of the call, so the
        // answer follows each change at once.
        Assert.False(mark.IsShown(settings));
        settings.water = true;
        Assert.True(mark.IsShown(settings));

        var difficulty = typeof(global::Race.RoadScript).GetField(nameof(global::Race.RoadScript.difficulty))!;
        var roadMark = (ConditionalHideAttribute)Attribute.GetCustomAttribute(difficulty, typeof(ConditionalHideAttribute))!;
        Assert.Equal("isCOM", roadMark.ConditionalSourceField);
        // The road's difficulty depends on isCOM in the same way but leaves HideInInspector off,
        // so both settings of that flag are covered.
        Assert.False(roadMark.HideInInspector);
        // A source field that does not exist never hides anything.
        Assert.True(new ConditionalHideAttribute("nothing").IsShown(settings));
    }

    /// <summary>
    /// Looks at the roots of the active scene only, by exact name, and returns every match so that
    /// callers can detect duplicates.
    /// </summary>
    private static List<SceneObject> SceneObjectsNamed(string name)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        return roots.Where(r => r.Name == name).ToList();
    }
}
