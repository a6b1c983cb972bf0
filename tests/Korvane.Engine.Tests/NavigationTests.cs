/*
 * Runs walking agents in a simulated arena and checks paths, avoidance and arrival. Arena, Wall
 * and Agent build the pieces; a test then sets destinations and steps a HeadlessHost until a
 * condition holds or its time limit is reached. The host is created first in each test, before any
 * object. Many checks sit inside the RunUntil condition, so they hold for the whole walk and not
 * just at its end. Distances are measured on the ground plane by NavDistance.
 */
using System.Numerics;
using Korvane.Engine.Navigation;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class NavigationTests
{
    private static NavigationArea Arena(float width, float depth)
    {
        var o = new SceneObject("Arena");
        var area = o.AddComponent<NavigationArea>();
        area.size = new Vector2(width, depth);
        area.cellSize = 0.5f;
        area.agentRadius = 0.4f;
        return area;
    }

    /// <summary>
    /// The position is set before the component is added, so hooks that run on adding already see
    /// the right place. The size covers world X and Z: 10 by 1 at the origin reaches from Z -0.5 to
    /// 0.5.
    /// </summary>
    private static NavObstacle Wall(Vector3 at, Vector2 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = at;
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.size = size;
        return obstacle;
    }

    /// <summary>
    /// The radius equals the agentRadius of the arena. With a stopping distance of zero the agent
    /// is expected at the goal itself.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, float stopping = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.speed = 3.5f;
        a.radius = 0.4f;
        a.stoppingDistance = stopping;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void AgentReachesADestinationBehindAnObstacleAndStopsWithinStoppingDistance(float stopping)
    {
        var host = new HeadlessHost();
        Arena(20, 20);
        var wall = Wall(Vector3.Zero, new Vector2(10, 1));
        var agent = Agent("Walker", new Vector3(0, 0, -5), stopping);
        var goal = new Vector3(0, 0, 5);
        agent.Destination = goal;

        host.Frames(2);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var passedWall = false;
        // Standing still is not enough to finish, because the agent also has no speed before it
        // sets off. The flag stays set once the agent is beyond the far edge at Z 0.5; even a
        // stopping distance of 2 ends near Z 3, past the wall.
        host.RunUntil(() =>
        {
            Assert.False(wall.Contains(agent.Transform.Position, 0.3f), $"walked through the wall at {agent.Transform.Position}");
            passedWall |= agent.Transform.Position.Z > 0.5f;
            return passedWall && agent.Velocity.Length() < 0.01f;
        }, 20f, "the agent walks round the wall and stops");

        // The real position and the agent's own RemainingDistance are checked separately, so a
        // wrong report cannot hide a wrong stop. The 0.05 is tolerance.
        var left = NavDistance(agent.Transform.Position, goal);
        Assert.InRange(left, 0f, stopping + 0.05f);
        Assert.InRange(agent.RemainingDistance, 0f, stopping + 0.05f);
    }

    [Fact]
    public void TwoAgentsCrossingHeadOnNeverOverlapAndBothArrive()
    {
        var host = new HeadlessHost();
        Arena(20, 20);
        var a = Agent("North", new Vector3(0, 0, -6));
        var b = Agent("South", new Vector3(0, 0, 6));
        a.Destination = new Vector3(0, 0, 6);
        b.Destination = new Vector3(0, 0, -6);
        var closest = float.MaxValue;
        host.Frames(2);

        host.RunUntil(() =>
        {
            var d = NavDistance(a.Transform.Position, b.Transform.Position);
            closest = MathF.Min(closest, d);
            // Two radii of 0.4 less 0.001 for rounding: the centres may never come closer than
            // 0.799.
            Assert.True(d >= a.radius + b.radius - 1e-3f, $"agents overlap: {d:0.000} apart at frame {host.Core.TimeState.FrameCount}");
            return a.RemainingDistance < 0.05f && b.RemainingDistance < 0.05f && a.Velocity.Length() < 0.01f && b.Velocity.Length() < 0.01f;
        }, 15f, "both agents arrive");

        // Without this the test would also pass if the agents took wide detours and avoidance
        // never came into play.
        Assert.True(closest < 1.5f, "they really met on the way");
    }

    /// <summary>
    /// Swaps the priorities, so the outcome cannot come from the side an agent starts on. The lower
    /// number is the more important agent.
    /// </summary>
    [Theory]
    [InlineData(10, 90)]
    [InlineData(90, 10)]
    public void TheMoreImportantAgentGivesWayLess(int northPriority, int southPriority)
    {
        var host = new HeadlessHost();
        Arena(20, 20);
        var north = Agent("North", new Vector3(0, 0, -6));
        var south = Agent("South", new Vector3(0.05f, 0, 6));
        north.avoidancePriority = northPriority;
        south.avoidancePriority = southPriority;
        north.Destination = new Vector3(0, 0, 6);
        south.Destination = new Vector3(0.05f, 0, -6);
        var northSway = 0f;
        var southSway = 0f;

        // Sway is the largest sideways distance from the agent's own lane, so the 0.05 offset of
        // the south lane is subtracted.
        host.RunUntil(() =>
        {
            northSway = MathF.Max(northSway, MathF.Abs(north.Transform.Position.X));
            southSway = MathF.Max(southSway, MathF.Abs(south.Transform.Position.X - 0.05f));
            return north.Transform.Position.Z > 5.5f && south.Transform.Position.Z < -5.5f;
        }, 15f, "both agents get past each other");

        var (important, yielding) = northPriority < southPriority ? (northSway, southSway) : (southSway, northSway);
        // If the yielding agent sways 1.0, the important one has to stay below 0.7; merely being a
        // little smaller is not enough.
        Assert.True(important < yielding * 0.7f, $"the important agent swayed {important:0.00}, the other {yielding:0.00}");
    }

    [Fact]
    public void TwoCrowdsWalkPastEachOtherWithoutJamming()
    {
        var host = new HeadlessHost();
        Arena(30, 40);
        var agents = new List<(NavAgent Agent, Vector3 Goal)>();
        // For i = 7 the column is 2 and the row is 1. North starts at X -3.6, Z -11.2 and heads
        // for -4, 12; south starts at -3.3, 11.2 and heads for -3, -12. Each side forms four rows
        // of five.
        for (var i = 0; i < 20; i++)
        {
            // Tight ranks at the start; the goals leave room for an agent between two that already stand.
            var x = -6 + ((i % 5) * 1.2f);
            var row = i / 5;
            var goalX = -8 + ((i % 5) * 2f);
            var north = Agent("N" + i, new Vector3(x, 0, -10 - (row * 1.2f)), 0.2f);
            var south = Agent("S" + i, new Vector3(x + 0.3f, 0, 10 + (row * 1.2f)), 0.2f);
            agents.Add((north, new Vector3(goalX, 0, 10 + (row * 2f))));
            agents.Add((south, new Vector3(goalX + 1f, 0, -10 - (row * 2f))));
        }
        foreach (var (agent, goal) in agents)
        {
            agent.Destination = goal;
        }

        // The 0.5 leaves room above the stopping distance of 0.2, so a slight push away from the
        // goal does not fail the test.
        host.RunUntil(() => agents.TrueForAll(p => NavDistance(p.Agent.Transform.Position, p.Goal) < 0.5f), 40f, "every agent gets through the other crowd");

        // Compares each pair once, in the final positions. The limit is two radii, 0.8, less 0.01.
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                Assert.True(NavDistance(agents[i].Agent.Transform.Position, agents[j].Agent.Transform.Position) >= 0.79f);
            }
        }
    }

    [Fact]
    public void DisabledAgentStandsStillAndIsWalkedAround()
    {
        var host = new HeadlessHost();
        Arena(20, 20);
        var post = Agent("Post", Vector3.Zero);
        // The post stands on the straight line between the walker's start and goal. It must be
        // neither pushed aside nor given a velocity, while the walker still has to arrive.
        post.Enabled = false;
        var walker = Agent("Walker", new Vector3(0, 0, -5));
        walker.Destination = new Vector3(0, 0, 5);

        host.RunUntil(() => walker.RemainingDistance < 0.05f && walker.Velocity.Length() < 0.01f, 15f, "the walker arrives");

        Assert.Equal(Vector3.Zero, post.Transform.Position);
        Assert.Equal(Vector3.Zero, post.Velocity);
    }

    [Fact]
    public void UnreachableDestinationInsideAnObstacleGivesAPartialPathToItsEdge()
    {
        var host = new HeadlessHost();
        Arena(20, 20);
        // The wall covers Z 3 to 5, so the goal at 3.5 lies inside it.
        Wall(new Vector3(0, 0, 4), new Vector2(8, 2));
        var agent = Agent("Walker", new Vector3(0, 0, -6));
        agent.Destination = new Vector3(0, 0, 3.5f);

        host.Frames(2);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // HasPath is part of the condition so that a small remaining distance counts only while
        // there is a path to follow.
        host.RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.05f && agent.Velocity.Length() < 0.01f, 15f, "the agent reaches the edge");
        // The near edge at 3 less the radius of 0.4 gives 2.6. The range allows 0.1 beyond that
        // and 0.4 short of it, within one 0.5 cell.
        Assert.InRange(agent.Transform.Position.Z, 2.2f, 2.7f);
    }

    /// <summary>
    /// Leaves out Y, so a difference in height does not count as distance.
    /// </summary>
    private static float NavDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
