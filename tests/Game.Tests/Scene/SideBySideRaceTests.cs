using Corekit;
using Game.Scenes;
using Race;

namespace Game.Tests.Scene;

/// <summary>The game's own statics belong to each run: two races on two threads never see each other's.</summary>
public class SideBySideRaceTests
{
    sealed record Seen(int Roads, int RoadsNumbered, bool IsGame, Corekit.Version Version, int Points, bool OwnBuilder, int Level);

    [Fact]
    public void TwoRacesOnTwoThreadsKeepTheirOwnRoadsFlagsAndSettings()
    {
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        using var together = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            try
            {
                int roads = t == 0 ? 2 : 5;
                using var race = new RaceSceneFixture(seed: 1 + t, setUp: () =>
                {
                    LaunchOptions.Roads = roads;
                    Config.DesignSettings.version = t == 0 ? Corekit.Version.cobalt : Corekit.Version.saffron;
                });
                race.UntilReady();
                Values.currentLevel = 10 + t;
                together.SignalAndWait();
                // Only the first one starts its race; both step their frames at the same time.
                if (t == 0) race.TapToStart();
                together.SignalAndWait();
                race.Host.Frames(40);
                var builder = RaceSceneFixture.FindAll<global::Game.GameScript>().Single();
                seen[t] = new Seen(RoadScript.list.Count, RoadScript.list.Count(r => r.roadNumber < roads), CK.isGame,
                    Config.DesignSettings.version, global::Game.GameScript.points.Count,
                    ReferenceEquals(builder, global::Game.GameScript.scr), Values.currentLevel);
            }
            catch (Exception e)
            {
                failures[t] = e;
                together.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        foreach (var e in failures) if (e != null) throw new AggregateException(e);
        // Each run laid its own track (the count depends on the seed, so only its presence is checked).
        Assert.All(seen, s => Assert.True(s!.Points > 0));
        Assert.Equal(new Seen(2, 2, true, Corekit.Version.cobalt, seen[0]!.Points, true, 10), seen[0]);
        Assert.Equal(new Seen(5, 5, false, Corekit.Version.saffron, seen[1]!.Points, true, 11), seen[1]);
    }
}
