/*
 * Moves a body over the ground, one waypoint per fixed step at most. AgentRig calls Step with
 * itself, and its settings are read again each time, so changes take effect on the next step. Step
 * turns the body, sets the speed and moves it, and calls Advance once the waypoint is within
 * reach. Waypoint, speed, finish and laps carry over between steps; the rig shows them and zeroes
 * the speed when it is disabled.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Agents;

/// <summary>
/// Steers one body along the waypoints of its rig: it turns towards the next waypoint at the rig's
/// turn rate, slows down while facing away from it, and moves forward at a speed that changes by
/// at most the rig's acceleration.
/// </summary>
internal sealed class RouteAgent : IAgent
{
    public GameObject? Body { get; set; }
    public int Waypoint;
    public float CurrentSpeed;
    public bool Finished;
    public int Laps;
    /// <summary>
    /// FirstWaypoint is read once, on the first step that has a body and a route with waypoints;
    /// later changes to it have no effect.
    /// </summary>
    private bool _begun;

    public void Step(AgentRig rig, float dt)
    {
        var body = Body;
        var route = rig.Route;
        if (body == null || route == null || Finished) return;
        var points = route.Children;
        if (points.Count == 0) return;
        if (!_begun)
        {
            Waypoint = Math.Max(rig.FirstWaypoint, 0);
            _begun = true;
        }
        // Covers a FirstWaypoint past the end and a route that has lost children since the last
        // step.
        if (Waypoint >= points.Count) Waypoint = 0;

        var t = body.Transform;
        var pos = t.Position;
        var target = points[Waypoint].Transform.Position;
        var to = Flat(target - pos);
        float distance = to.Length();

        if (distance <= rig.ReachDistance)
        {
            // Advance may have moved the body back to the start, so position, target and distance
            // are all taken again.
            if (!Advance(rig, t, points)) return;
            pos = t.Position;
            target = points[Waypoint].Transform.Position;
            to = Flat(target - pos);
            distance = to.Length();
            // With the next waypoint on the same spot there is no direction to turn to, so the
            // step ends here.
            if (distance < 1e-4f) return;
        }

        var forward = Flat(t.Forward);
        // Heading 0 faces -Z and 90 faces -X, which matches the rotation about +Y built below.
        float heading = MathF.Atan2(-forward.X, -forward.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(-to.X, -to.Z) * MathUtil.Rad2Deg;
        float error = MathUtil.DeltaAngle(heading, wanted);
        float maxTurn = MathF.Max(rig.TurnRate, 0f) * dt;
        float turn = Math.Clamp(error, -maxTurn, maxTurn);
        heading += turn;
        error -= turn;

        // Uses the error left after this step's turn: 0 degrees gives full speed, 60 gives half,
        // and from 90 on only TurnSlowdown counts.
        float share = MathF.Max(MathF.Cos(MathF.Min(MathF.Abs(error), 90f) * MathUtil.Deg2Rad), rig.TurnSlowdown);
        CurrentSpeed = MathUtil.MoveTowards(CurrentSpeed, MathF.Max(rig.Speed, 0f) * share, MathF.Max(rig.Acceleration, 0f) * dt);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
        var direction = MathUtil.Rotate(-Vector3.UnitZ, rotation);
        float step = MathF.Min(CurrentSpeed * dt, distance);
        var next = pos + direction * step;
        // Height follows the waypoints in proportion to the ground covered.
        next.Y = pos.Y + (target.Y - pos.Y) * (distance > 1e-4f ? step / distance : 1f);
        t.Rotation = rotation;
        t.Position = next;
    }

    // Moves on to the next waypoint; false when the agent stopped for good.
    private bool Advance(AgentRig rig, Transform t, IReadOnlyList<GameObject> points)
    {
        Waypoint++;
        if (Waypoint < points.Count) return true;
        Laps++;
        switch (rig.AtEnd)
        {
            case RouteEnd.Stop:
                Waypoint = points.Count - 1;
                CurrentSpeed = 0f;
                Finished = true;
                return false;
            case RouteEnd.Restart:
                var first = points[0].Transform.Position;
                t.Position = first;
                if (points.Count > 1)
                {
                    var ahead = Flat(points[1].Transform.Position - first);
                    if (ahead.LengthSquared() > 1e-8f)
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
                }
                // The body already stands on the first waypoint, so it heads for the second if
                // there is one.
                Waypoint = points.Count > 1 ? 1 : 0;
                return true;
            default:
                Waypoint = 0;
                return true;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
