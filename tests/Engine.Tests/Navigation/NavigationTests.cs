/*
 * Drives NavAgent over ground made of boxes and checks where it ends up, what it reports on the
 * way and which surface it uses. The movement tests share one order: open a TestHost, lay
 * stretches and obstacles, build the surface, add the agent, run a frame so it is put on the
 * ground, then set a destination and run more frames. Obstacles have to stand before BuildNavMesh,
 * because a build reads the scene as it is at that moment. Reach runs until the agent arrives; the
 * tests where it may be held run a fixed number of frames instead.
 */
using System.Numerics;
using Engine.Testing;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    [Fact]
    public void AgentReachesDestinationOnFlatStripAndStaysOnIt()
    {
        using var host = new TestHost();
        var road = new SceneObject("road");
        Stretch(road, 0, 40, 0);
        var surface = Surface(road);
        surface.BuildNavMesh();
        var agent = Agent(new Vector3(0, 3, 2));
        host.Frame();
        Assert.Equal(0f, agent.Transform.Position.Y, 3); // put on the ground
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));

        agent.Destination = new Vector3(2, 0, 30);
        host.Frame();
        // The straight line from (0, 0, 2) to (2, 0, 30) is sqrt(2² + 28²), about 28.07, and one
        // frame of walking takes only a little off it.
        Assert.InRange(agent.RemainingDistance, 26f, 29f);
        Reach(host, agent, new Vector3(2, 0, 30));
        Assert.True(agent.Velocity.Z >= 0);

        // a destination off the strip ends at its edge, never beyond
        agent.Destination = new Vector3(20, 0, 30);
        host.Frames(120);
        // The strip is 6 wide, so its edge lies at x = 3; the lower bound leaves room for the
        // margin kept from the edge. The agent has less than one unit to go, so 120 frames are
        // plenty at speed 5.
        Assert.InRange(agent.Transform.Position.X, 2.4f, 3f);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObstacleMarkedForTheTypeIsWalkedAroundOthersAreCrossed(bool markedForAgent)
    {
        using var host = new TestHost();
        int normal = NavAgentTypes.Register("1").AgentTypeId;
        int fever = NavAgentTypes.Register("Fever").AgentTypeId;
        var road = new SceneObject("road");
        Stretch(road, 0, 40, 0);
        // The obstacle is marked for type "1" only, so a surface built for "Fever" must ignore it
        // and leave the ground under it walkable.
        var block = Block(new Vector3(0, 0.5f, 20), new Vector3(3, 1, 1), normal);
        Surface(road, markedForAgent ? normal : fever).BuildNavMesh();
        var agent = Agent(new Vector3(0, 0, 5), markedForAgent ? normal : fever);
        host.Frame();
        agent.Destination = new Vector3(0, 0, 35);
        float maxAbsX = 0;
        bool inside = false;
        Reach(host, agent, new Vector3(0, 0, 35), eachFrame: () =>
        {
            var p = agent.Transform.Position;
            maxAbsX = MathF.Max(maxAbsX, MathF.Abs(p.X));
            // This is the footprint of the block: 3 wide around x = 0 and 1 deep around z = 20.
            if (MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z - 20) < 0.5f) inside = true;
        });
        // Start and goal both have x = 0, so going beyond 1.5 sideways can only come from a
        // detour. Checking the footprint as well proves that the other type really went through
        // the block instead of merely staying near the middle.
        Assert.Equal(markedForAgent, maxAbsX > 1.5f);
        Assert.Equal(!markedForAgent, inside);
        _ = block;
    }

    [Fact]
    public void FiveUnitStepIsCrossedThroughAnOffMeshLink()
    {
        using var host = new TestHost();
        var road = new SceneObject("road");
        Stretch(road, 0, 20, 0);
        // The two stretches meet at z = 20 with a height difference of 5, so their ground is
        // joined by a link and not by walking.
        Stretch(road, 20, 40, 5);
        var surface = Surface(road);
        surface.BuildNavMesh();
        Assert.True(surface.LinkCount > 0);
        var agent = Agent(new Vector3(0, 0, 5));
        host.Frame();
        agent.Destination = new Vector3(0, 5, 35);
        bool sawLink = false;
        OffMeshLinkData link = default;
        float minY = float.MaxValue;
        Reach(host, agent, new Vector3(0, 5, 35), eachFrame: () =>
        {
            // The link data is taken on the first frame on the link, because by the time Reach
            // returns the agent has left it and there would be nothing to read.
            if (agent.IsOnOffMeshLink && !sawLink) { sawLink = true; link = agent.CurrentOffMeshLinkData; }
            var p = agent.Transform.Position;
            // before the link it walks the lower level, after it the upper one
            if (!agent.IsOnOffMeshLink) Assert.Equal(p.Z < 20 ? 0f : 5f, p.Y, 2);
            minY = MathF.Min(minY, p.Y);
        });
        Assert.True(sawLink);
        Assert.True(link.Valid);
        Assert.Equal(5f, link.EndPos.Y, 2);
        // The upper stretch begins at z = 20, so the landing point must lie on it and within one
        // unit of its edge.
        Assert.InRange(link.EndPos.Z, 20f, 21f);
        Assert.False(agent.IsOnOffMeshLink);
        Assert.Equal(5f, agent.Transform.Position.Y, 2);

        // and back down
        agent.Destination = new Vector3(0, 0, 5);
        sawLink = false;
        // The assignment uses |= so that one frame on the link is remembered after the agent has
        // stepped off it.
        Reach(host, agent, new Vector3(0, 0, 5), eachFrame: () => sawLink |= agent.IsOnOffMeshLink);
        Assert.True(sawLink);
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void AgentWithoutPathReportsInfiniteRemainingDistance()
    {
        using var host = new TestHost();
        var road = new SceneObject("road");
        Stretch(road, 0, 20, 0);
        Surface(road).BuildNavMesh();
        var agent = Agent(new Vector3(0, 0, 2));
        host.Frame();
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        agent.Destination = new Vector3(0, 0, 10);
        host.Frame();
        Assert.False(float.IsPositiveInfinity(agent.RemainingDistance));
        agent.Enabled = false; // switching off forgets the path
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        agent.Enabled = true;
        host.Frame();
        // Enabling the agent again does not bring the old destination back; a new one has to be
        // set.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        agent.Destination = new Vector3(0, 0, 10);
        // No frame runs between the two calls, so ResetPath must also drop a destination that was
        // only just set.
        agent.ResetPath();
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
    }

    [Fact]
    public void MovedObjectAndNextPositionArePickedUpOnTheGround()
    {
        using var host = new TestHost();
        var road = new SceneObject("road");
        Stretch(road, 0, 20, 0);
        Stretch(road, 20, 40, 5);
        Surface(road).BuildNavMesh();
        var agent = Agent(new Vector3(0, 0, 2));
        host.Frame();
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(1, 9, 30);
        agent.Enabled = true;
        // No frame has run since the agent was enabled, so enabling itself puts it on the ground:
        // y goes from 9 to the upper level at 5, while x and z stay.
        Assert.Equal(new Vector3(1, 5, 30), agent.Transform.Position);
        // Setting NextPosition moves the agent at once, here from the upper level to the lower one
        // without crossing the link.
        agent.NextPosition = new Vector3(-1, 0, 10);
        Assert.Equal(new Vector3(-1, 0, 10), agent.NextPosition);
        // Moving the transform of an enabled agent is noticed in the next frame, which drops y
        // from 3 to 0 and keeps x.
        agent.Transform.Position = new Vector3(2, 3, 12);
        host.Frame();
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.Equal(2f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void AgentTypesAndBuildSettingsList()
    {
        using var host = new TestHost();
        var one = NavAgentTypes.Register("1");
        var fever = NavAgentTypes.Register("Fever");
        Assert.Same(one, NavAgentTypes.Register("1"));
        // The count covers the default type with id 0 and the two registered here; registering "1"
        // a second time returned the existing settings and added nothing.
        Assert.Equal(3, NavAgentTypes.SettingsCount);
        var ids = new List<int>();
        for (int i = 0; i < NavAgentTypes.SettingsCount; i++) ids.Add(NavAgentTypes.GetSettingsByIndex(i).AgentTypeId);
        Assert.Equal([0, one.AgentTypeId, fever.AgentTypeId], ids);
        Assert.Equal("Fever", NavAgentTypes.GetSettingsNameFromId(fever.AgentTypeId));
        Assert.Equal("", NavAgentTypes.GetSettingsNameFromId(99));
        Assert.Equal(-1, NavAgentTypes.IdOf("nope"));
        // An index out of range gives the default settings and a log line instead of throwing, as
        // the next assert checks.
        Assert.Equal(NavAgentTypes.DefaultName, NavAgentTypes.GetSettingsByIndex(7).Name);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("index 7"));
    }

    [Fact]
    public void ChangingAgentTypeMovesTheAgentToThatTypesSurface()
    {
        using var host = new TestHost();
        int normal = NavAgentTypes.Register("1").AgentTypeId;
        int fever = NavAgentTypes.Register("Fever").AgentTypeId;
        var road = new SceneObject("road");
        Stretch(road, 0, 40, 0);
        Block(new Vector3(0, 0.5f, 20), new Vector3(6, 1, 1), normal); // closes the road for "1"
        Surface(road, normal).BuildNavMesh();
        Surface(road, fever).BuildNavMesh();
        var agent = Agent(new Vector3(0, 0, 5), normal);
        host.Frame();
        agent.Destination = new Vector3(0, 0, 35);
        // At speed 5 the 14.5 units from z = 5 to the near face of the wall at 19.5 take about 2.9
        // s, so after 240 frames (4 s) the agent has had time to arrive and be held.
        host.Frames(240);
        Assert.InRange(agent.Transform.Position.Z, 17f, 19.8f); // held before the wall
        // The destination is not set again, so the change of type alone must carry it over to the
        // other surface, where the road is open.
        agent.AgentTypeId = fever;
        Reach(host, agent, new Vector3(0, 0, 35));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("removed")]
    [InlineData("unchanged")]
    public void BuildingAgainSeesWhatChangedSinceTheLastBuild(string change)
    {
        using var host = new TestHost();
        int normal = NavAgentTypes.Register("1").AgentTypeId;
        var road = new SceneObject("road");
        Stretch(road, 0, 40, 0);
        var wall = Block(new Vector3(0, 0.5f, 20), new Vector3(6, 1, 1), normal); // closes the road
        var surface = Surface(road, normal);
        surface.BuildNavMesh();
        // The strip ends at z = 40, so at z = 60 the wall stands clear of the ground.
        if (change == "moved") wall.Transform.Position = new Vector3(0, 0.5f, 60f);
        if (change == "removed") wall.Enabled = false;
        // The agent is added after this second build, so it never walks on the result of the
        // first.
        surface.BuildNavMesh();
        var agent = Agent(new Vector3(0, 0, 5), normal);
        host.Frame();
        agent.Destination = new Vector3(0, 0, 35);
        // The 30 units take 6 s at speed 5, and 480 frames give 8 s, so an agent short of z = 34
        // was held and not just slow.
        host.Frames(480);
        if (change == "unchanged") Assert.InRange(agent.Transform.Position.Z, 17f, 19.8f); // still held by the wall
        else Assert.True(agent.Transform.Position.Z > 34f, $"agent at {agent.Transform.Position}");
    }

    [Fact]
    public void ADestroyedAgentHandsOnItsCornerListAndStaleCallsLeaveTheNewAgentsPathAlone()
    {
        using var host = new TestHost();
        int normal = NavAgentTypes.Register("1").AgentTypeId;
        var road = new SceneObject("road");
        Stretch(road, 0, 40, 0);
        Block(new Vector3(0, 0.5f, 20), new Vector3(3, 1, 1), normal);
        Surface(road, normal).BuildNavMesh();
        var old = Agent(new Vector3(0, 0, 5), normal);
        host.Frame();
        old.Destination = new Vector3(0, 0, 35);
        host.Frames(10);
        // The list object itself is kept, because the test is about which agent owns it and not
        // only about what it holds.
        var list = Corners(old);
        Assert.NotEmpty(list);
        SceneObject.Destroy(old.SceneObject);
        // The destruction has to be carried out before the next agent is made, or the list would
        // not be free to hand on.
        host.Frame();

        var next = Agent(new Vector3(0, 0, 5), normal);
        Assert.Same(list, Corners(next));
        // The list arrives emptied; corners left by the old agent would otherwise become part of
        // the new agent's path.
        Assert.Empty(list);
        host.Frame();
        next.Destination = new Vector3(0, 0, 35);
        host.Frame();
        // the destroyed agent, still referenced, is told to stop and go elsewhere: its own empty list takes it
        old.ResetPath();
        old.Destination = new Vector3(2, 0, 8);
        float maxAbsX = 0;
        Reach(host, next, new Vector3(0, 0, 35), eachFrame: () => maxAbsX = MathF.Max(maxAbsX, MathF.Abs(next.Transform.Position.X)));
        // The block reaches 1.5 to each side, so passing that shows that the detour survived the
        // calls on the old agent.
        Assert.True(maxAbsX > 1.5f, "the new agent went round the block");
        Assert.NotSame(list, Corners(old));
    }

    /// <summary>
    /// Reads the private field by its name, so renaming _corners in NavAgent makes GetField return
    /// null and the calling test fail with a null reference.
    /// </summary>
    private static List<NavCorner> Corners(NavAgent agent) =>
        (List<NavCorner>)typeof(NavAgent).GetField("_corners", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(agent)!;
}
