/*
 * Checks by reflection that the settings groups of the track generator and the follower carry the
 * attributes that describe them to an editor. One theory walks the public fields of each type in
 * Groups, another compares chosen ranges with literal values, and a last test reads the heading on
 * the Spawn group. No scene or host is needed, since only type metadata is read.
 */
using TrackTools;

namespace Game.Tests.TrackTools;

public class ToolSettingsTests
{
    /// <summary>
    /// A new settings group is covered only once its type is added here.
    /// </summary>
    public static TheoryData<Type> Groups => new()
    {
        typeof(SplineMapGenerator.MainProperties), typeof(SplineMapGenerator.Scale), typeof(SplineMapGenerator.UpDownProperties),
        typeof(SplineMapGenerator.Coloring), typeof(SplineMapGenerator.Randomlength), typeof(SplineMapGenerator.Spawn),
        typeof(SplineMapGenerator.Smoothness), typeof(ToolFollower.MainProperties), typeof(ToolFollower.ExtraProperties),
        typeof(ToolFollower.EffectiveRange), typeof(ToolFollower.Performance),
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void EverySettingCarriesItsEditorData(Type group)
    {
        var fields = group.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        // Assert.All passes on an empty collection, so a group without public instance fields has
        // to fail here.
        Assert.NotEmpty(fields);
        // A missing attribute gives null and fails the assertion, while a duplicate makes
        // SingleOrDefault throw.
        Assert.All(fields, f => Assert.NotNull(f.GetCustomAttributes(typeof(SettingAttribute), false).SingleOrDefault()));
    }

    /// <summary>
    /// Fields are named by string, so renaming one breaks its row at run time, not at compile time.
    /// Bounds are compared as doubles without tolerance.
    /// </summary>
    [Theory]
    [InlineData(typeof(SplineMapGenerator.MainProperties), "pointAmount", 2, 100)]
    [InlineData(typeof(SplineMapGenerator.Scale), "equalScaleValue", 1, 100)]
    [InlineData(typeof(SplineMapGenerator.UpDownProperties), "probabilityUpAndDown", 0, 1)]
    [InlineData(typeof(SplineMapGenerator.Coloring), "mapColorAmount", 1, 50)]
    [InlineData(typeof(SplineMapGenerator.Smoothness), "curveSmoothnessOffset", 0.05, 0.5)]
    [InlineData(typeof(SplineMapGenerator.Smoothness), "splineSampleAmount", 1, 100)]
    [InlineData(typeof(ToolFollower.ExtraProperties), "leftRightSensivity", 0, 300)]
    public void RangesAreTheOnesTheEditorOffers(Type group, string field, double min, double max)
    {
        var a = (SettingAttribute)group.GetField(field)!.GetCustomAttributes(typeof(SettingAttribute), false).Single();
        Assert.True(a.HasRange);
        Assert.Equal(min, a.Min);
        Assert.Equal(max, a.Max);
        Assert.NotEqual("", a.Hint);
    }

    /// <summary>
    /// The text must match exactly, and Single throws if the heading is absent or repeated.
    /// </summary>
    [Fact]
    public void SpawnGroupCarriesItsHeading() =>
        Assert.Equal("Only mark one of the three modes",
            ((SettingsHeadingAttribute)typeof(SplineMapGenerator.Spawn).GetCustomAttributes(typeof(SettingsHeadingAttribute), false).Single()).Text);
}
