/*
 * Checks the synthesised sounds by their raw samples, and checks that a headless run ends up with
 * silent audio. Each name in the game's own list is rendered and measured for length, loudness,
 * clipping and quiet ends, so a name added to that list is tested without a change here.
 */
using Engine;
using Desktop.Audio;

namespace Desktop.Tests;

public class DesktopSoundSynthTests
{
    public static TheoryData<string> Names() => new(Corekit.GameSound.All);

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundTheGameAsksForIsMadeShortAudibleAndUnclipped(string name)
    {
        var samples = SoundSynth.Render(name);
        Assert.NotNull(samples);
        // The cast keeps this from being an integer division, which would turn 0.5 s into 0.
        double seconds = samples.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03, 1.2);
        // Widening to int comes before Math.Abs, which throws on the lowest 16-bit value.
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 3000, "the sound is all but silent");
        // Clipping would show as a run of samples stuck at the limit.
        Assert.True(samples.Count(s => Math.Abs((int)s) >= 30000) < samples.Length / 100, "the sound clips");
        // It starts and ends near silence, so playing it (or looping it) never clicks.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 1500);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 1500);
    }

    [Fact]
    public void AnUnknownNameMakesNothing() => Assert.Null(SoundSynth.Render("trumpet"));
}

public class DesktopHeadlessSoundTests
{
    [Fact]
    public void AHeadlessRunNeverOpensAudio()
    {
        using var context = new Engine.Testing.TestHost();
        // The run gets a data folder of its own, removed in the finally block even when the check
        // fails.
        var dir = Directory.CreateTempSubdirectory("mergetide-silent-").FullName;
        try
        {
            var plan = new global::Desktop.BootPlan(new global::Desktop.Cli.LaunchArgs { Headless = true, Frames = 5, DataDir = dir }, 0);
            global::Desktop.Headless.HeadlessRunner.Execute(plan);
            Assert.IsType<SilentAudio>(PlatformServices.Audio);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
