using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Navigation.NavWorld;

namespace CornerShop.Tests.Engine.Navigation;

public class NavAgentTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(-0.5f, 0f, 0.5f, true)] // 0.71 m away in a straight line, yet within 0.5 along each axis
    [InlineData(0.5f, 0f, -0.5f, true)]
    [InlineData(0.51f, 0f, 0f, false)]
    [InlineData(0f, 0f, -0.51f, false)]
    [InlineData(0.3f, 0f, 0.6f, false)]
    [InlineData(0.2f, 3f, 0.2f, true)] // height does not count
    public void Arrival_is_within_half_a_metre_along_x_and_along_z(float dx, float dy, float dz, bool arrived)
    {
        var (host, _) = Floor(new NavRect(0, 0, 10, 10));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(1, 0, 1));
        Vector3 destination = new(4, 0, 6);
        agent.destination = destination;
        agent.keepOnFloor = false;

        agent.Teleport(destination + new Vector3(dx, dy, dz));

        Assert.Equal(arrived, agent.reachedDestination);
        Assert.Equal(arrived, NavAgent.IsAtTarget(agent.transform.position, destination));
    }

    [Theory]
    [InlineData("standing on the way", 5f, 0f, true)]
    [InlineData("standing on the destination", 9f, 0f, false)]
    [InlineData("standing aside", 5f, 2f, true)]
    public void Agent_walks_around_a_person_and_never_through_them(string where, float x, float z, bool arrives)
    {
        var (host, _) = Floor(new NavRect(0, -4, 10, 4));
        using var _h = host;
        var person = new GameObject("Person");
        person.transform.position = new Vector3(x, 0, z);
        var blocker = person.AddComponent<NavBlocker>(b => b.radius = 0.35f);
        var agent = Agent("Walker", new Vector3(1, 0, 0), speed: 2f);
        agent.destination = new Vector3(9, 0, 0);
        float keep = blocker.radius + agent.radius;

        bool arrived = host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(x, z)) >= keep - 0.01f, $"{where}: walked into the person at {p}");
            return agent.reachedEndOfPath;
        }, 8f);
        Assert.Equal(arrives, arrived);

        // Once the person steps away, the way is free again.
        person.transform.position = new Vector3(5, 0, 3.5f);
        Assert.True(host.RunUntil(() => agent.reachedEndOfPath, 8f), $"{where}: never arrived after the person left");
    }

    [Theory]
    [InlineData("meeting head-on", 1f, 0f, 9f, 0f, 9f, 0f, 1f, 0f, 2f)]
    [InlineData("crossing", 2f, 0f, 9f, 0f, 5f, -3f, 5f, 3f, 2f)]
    [InlineData("overtaking a slower one", 1f, 0f, 9f, 0f, 2f, 0f, 9.5f, 0f, 1f)]
    [InlineData("passing one who stands on the way", 1f, 0f, 9f, 0f, 5f, 0f, 5f, 0f, 0f)]
    public void Walkers_pass_each_other_without_walking_through_or_waiting(string how,
        float ax, float az, float atoX, float atoZ, float bx, float bz, float btoX, float btoZ, float bSpeed)
    {
        var (host, _) = Floor(new NavRect(0, -4, 10, 4));
        using var _h = host;
        var a = Agent("A", new Vector3(ax, 0, az), speed: 2f);
        var b = Agent("B", new Vector3(bx, 0, bz), speed: MathF.Max(bSpeed, 0.01f));
        a.destination = new Vector3(atoX, 0, atoZ);
        if (bSpeed > 0f) b.destination = new Vector3(btoX, 0, btoZ);
        float keep = a.radius + b.radius, closest = float.MaxValue, slowest = float.MaxValue;

        bool arrived = host.RunUntil(() =>
        {
            Vector3 pa = a.transform.position, pb = b.transform.position;
            closest = MathF.Min(closest, Vector2.Distance(new(pa.X, pa.Z), new(pb.X, pb.Z)));
            if (a.hasPath && !a.reachedEndOfPath && host.frameCount > 2) slowest = MathF.Min(slowest, a.velocity.Length());
            return a.reachedEndOfPath && (bSpeed == 0f || b.reachedEndOfPath);
        }, 12f);

        Assert.True(arrived, $"{how}: did not both arrive");
        // Bodies may brush while they part, never pass through each other.
        Assert.True(closest >= 0.6f * keep, $"{how}: came within {closest:F2} m of each other (bodies {keep:F2} m)");
        // Nobody stops to let the other by.
        Assert.True(slowest >= 0.4f * a.speed, $"{how}: the walker slowed to {slowest:F2} m/s");
    }

    [Fact]
    public void Agent_walks_around_an_obstacle_to_its_destination_and_stops_there()
    {
        GameObject crate = null!;
        var (host, _) = Floor(new NavRect(0, -4, 10, 4), _ => crate = Box("Crate", 5f, 0f, 1f, 3f));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(1, 0, 0), speed: 2f);
        Vector3 destination = new(9, 0, 0.4f);
        agent.destination = destination;
        var speeds = new List<float>();

        bool arrived = host.RunUntil(() =>
        {
            Assert.False(NearBox(crate, agent.transform.position, 0.1f), $"walked into the crate at {agent.transform.position}");
            if (agent.hasPath && !agent.reachedEndOfPath) speeds.Add(agent.velocity.Length());
            return agent.reachedEndOfPath;
        }, 10f);

        Assert.True(arrived);
        Assert.True(agent.reachedDestination);
        Assert.Equal(destination, agent.transform.position);
        // Walks at its speed (a frame that rounds a corner covers a little less ground).
        Assert.All(speeds, v => Assert.InRange(v, 1.9f, 2.0001f));
        float frames = Length(agent.path) / 2f / host.options.frameTime;
        Assert.InRange(speeds.Count, frames - 1f, frames + 1f);
        host.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Faces the way it last walked: toward +x on the last leg, give or take the angle of the leg.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.8f, $"facing {agent.transform.forward}");
    }

    [Fact]
    public void Walking_agent_goes_around_a_rack_placed_in_its_way_once_the_grid_is_rescanned()
    {
        var (host, grid) = Floor(new NavRect(0, -4, 12, 4));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(1, 0, 0), speed: 1.5f);
        agent.autoRepath = false; // as the game's figures do once they walk
        agent.destination = new Vector3(11, 0, 0);
        Assert.True(agent.SearchPath());
        host.RunFor(1f);

        var rack = Rack("Rack", 6f, 0f, yaw: 90f);
        grid.Scan();
        bool arrived = host.RunUntil(() =>
        {
            Assert.False(NearBox(rack, agent.transform.position, 0.1f), $"walked into the rack at {agent.transform.position}");
            return agent.reachedDestination;
        }, 15f);

        Assert.True(arrived);
    }

    [Fact]
    public void Unreachable_destination_is_reported_and_the_agent_waits_until_the_way_opens()
    {
        GameObject door = null!;
        var (host, grid) = Floor(new NavRect(0, 0, 12, 10), _ =>
        {
            Box("North", 8f, 8f, 4.2f, 0.2f);
            Box("South", 8f, 2f, 4.2f, 0.2f);
            Box("East", 10f, 5f, 0.2f, 6.2f);
            door = Box("West", 6f, 5f, 0.2f, 6.2f);
        });
        using var _h = host;
        Vector3 start = new(2, 0, 5);
        var agent = Agent("Walker", start);
        agent.destination = new Vector3(8, 0, 5);

        host.RunFor(1f);

        Assert.True(agent.pathFailed);
        Assert.False(agent.hasPath);
        Assert.Equal(start, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.SearchPath());

        door.SetActive(false);
        grid.UpdateObject(door);
        Assert.True(host.RunUntil(() => agent.reachedDestination, 10f));
        Assert.False(agent.pathFailed);
    }

    [Fact]
    public void Agent_started_inside_an_obstacle_walks_out_and_arrives()
    {
        var (host, _) = Floor(new NavRect(0, -4, 10, 4), _ => Box("Crate", 5f, 0f, 1f, 1f));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(5.1f, 0, 0.1f));
        agent.destination = new Vector3(9, 0, 2);

        Assert.True(agent.SearchPath());
        Assert.True(host.RunUntil(() => agent.reachedDestination, 10f));
    }

    public static TheoryData<string> Holds => new() { "canMove", "isStopped", "disabled" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Held_agent_stays_put_and_goes_on_from_where_it_was_left(string hold)
    {
        var (host, _) = Floor(new NavRect(0, -4, 10, 4));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(1, 0, 0));
        agent.destination = new Vector3(9, 0, 0);
        host.RunFor(0.5f);
        Assert.NotEqual(Vector3.Zero, agent.velocity);

        Set(agent, hold, held: true);
        host.Step();
        Vector3 stopped = agent.transform.position;
        host.RunFor(1f);
        Assert.Equal(stopped, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        if (hold != "isStopped")
        {
            // The mover is off: someone else may slide the figure; the agent does not fight it.
            agent.transform.position = new Vector3(4, 0, 2.5f);
            host.RunFor(0.5f);
            Assert.Equal(new Vector3(4, 0, 2.5f), agent.transform.position);
        }

        Set(agent, hold, held: false);
        Assert.True(agent.SearchPath());
        Assert.True(host.RunUntil(() => agent.reachedEndOfPath, 10f));
        Assert.Equal(new Vector3(9, 0, 0), agent.transform.position);
    }

    private static void Set(NavAgent agent, string hold, bool held)
    {
        switch (hold)
        {
            case "canMove": agent.canMove = !held; break;
            case "isStopped": agent.isStopped = held; break;
            default: agent.enabled = !held; break;
        }
    }

    [Fact]
    public void Turning_is_limited_by_the_turn_speed()
    {
        var (host, _) = Floor(new NavRect(0, 0, 10, 10));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(1, 0, 5));
        agent.turnSpeed = 90f;
        agent.destination = new Vector3(9, 0, 5); // straight along +x; it faces +z at first

        host.Step(0.1f);
        Assert.Equal(9f, Rotation.Angle(Quaternion.Identity, agent.transform.rotation), 2);
        host.RunFor(1f);
        Assert.Equal(90f, Rotation.Wrap360(agent.transform.eulerAngles.Y), 2);

        // With its own turning off it walks back without turning round.
        agent.updateRotation = false;
        agent.destination = new Vector3(1, 0, 5);
        host.RunFor(1f);
        Assert.True(agent.velocity.X < 0f);
        Assert.Equal(90f, Rotation.Wrap360(agent.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void Destination_changes_replan_by_themselves_only_with_auto_repath()
    {
        var (host, _) = Floor(new NavRect(0, 0, 10, 10));
        using var _h = host;
        var agent = Agent("Walker", new Vector3(5, 0, 5));
        agent.destination = new Vector3(9, 0, 5);
        host.Step();
        Assert.Equal(new Vector3(9, 0, 5), agent.path[^1]);

        agent.autoRepath = false;
        agent.destination = new Vector3(1, 0, 5);
        host.RunFor(0.2f);
        Assert.Equal(new Vector3(9, 0, 5), agent.path[^1]);
        Assert.True(agent.velocity.X > 0f);

        agent.SearchPath();
        host.Step();
        Assert.Equal(new Vector3(1, 0, 5), agent.path[^1]);
        Assert.True(agent.velocity.X < 0f);

        var target = new GameObject("Spot").transform;
        target.position = new Vector3(5, 0, 9);
        agent.autoRepath = true;
        agent.target = target;
        host.Step();
        Assert.Equal(target.position, agent.path[^1]);
    }

    [Fact]
    public void Automatic_searches_beyond_the_frame_budget_wait_for_later_frames()
    {
        var (host, grid) = Floor(new NavRect(0, 0, 20, 20));
        using var _h = host;
        grid.maxAutoSearchesPerFrame = 4;
        var agents = Enumerable.Range(0, 10).Select(i => Agent($"Walker{i}", new Vector3(1, 0, 1 + i))).ToList();
        foreach (var a in agents) a.destination = new Vector3(18, 0, 1 + agents.IndexOf(a));

        host.Step();
        Assert.Equal(4, agents.Count(a => a.hasPath));
        Assert.Equal(6, agents.Count(a => a.pathPending));
        host.Step();
        host.Step();
        Assert.All(agents, a => Assert.True(a.hasPath && !a.pathPending));
    }

    [Fact]
    public void Agent_keeps_its_feet_on_the_floor()
    {
        NavGrid grid = null!;
        using var host = new GameHost(_ =>
        {
            grid = new GameObject("Navigation").AddComponent<NavGrid>();
            grid.walkableAreas.Add(new NavArea(0, 0, 10, 3, height: 0f));
            grid.walkableAreas.Add(new NavArea(0, 3, 10, 6, height: 0.15f));
        });
        var agent = Agent("Walker", new Vector3(2, 1, 1));
        agent.destination = new Vector3(2, 0, 5);

        host.Step();
        Assert.Equal(0f, agent.transform.position.Y);
        Assert.True(host.RunUntil(() => agent.reachedEndOfPath, 5f));
        Assert.Equal(0.15f, agent.transform.position.Y);
        Assert.Equal(new Vector3(2, 0.15f, 5), agent.transform.position);
    }

    [Fact]
    public void Following_paths_allocates_nothing_per_frame()
    {
        var (host, _) = Floor(new NavRect(0, 0, 30, 20), _ =>
        {
            for (int i = 0; i < 6; i++) Rack($"Rack{i}", 6f + 3f * i, 10f, yaw: 90f);
        });
        using var _h = host;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
        {
            var a = Agent($"Walker{i}", new Vector3(1 + (i % 5), 0, 1 + i % 8), speed: 1f);
            a.destination = new Vector3(28 - (i % 5), 0, 18 - i % 8);
            agents.Add(a);
        }
        host.RunFor(0.5f); // paths searched, buffers grown

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
            foreach (var a in agents) a.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.hasPath && a.velocity != Vector3.Zero));
    }
}
