using System.Numerics;
using Roadwise.Agents;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// A traffic car at the origin facing north (-Z) with its AI rig, its three ray points (straight
/// ahead, 20 degrees left, 20 degrees right) at the front bumper and four wheels.
/// </summary>
internal sealed class TrafficCarFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Yaw of each ray point: its local -X then points ahead, ahead-left, ahead-right.</summary>
    public static readonly float[] RayYaw = [-90f, -70f, -110f];

    public readonly World World = new();
    public readonly GameObject Car;
    public readonly Roadwise.Game.Traffic.Traffic Traffic;
    public readonly GameObject AI;
    public readonly AgentRig Rig;
    public readonly GameObject[] RayPoints = new GameObject[3];
    public readonly GameObject[] Wheels = new GameObject[4];

    public TrafficCarFixture(bool aiActive = true, float wheelSpeed = 90f, bool rays = true)
    {
        Car = World.CreateObject("Car");
        Car.Tag = "traffic";
        AI = World.CreateObject("AI", Car);
        Rig = AI.AddComponent<AgentRig>();
        AI.SetActive(aiActive);
        for (int i = 0; i < 3; i++)
        {
            RayPoints[i] = World.CreateObject("Ray " + i, Car);
            RayPoints[i].Transform.LocalPosition = new Vector3(0f, 0.6f, -2.3f);
            RayPoints[i].Transform.LocalEulerAngles = new Vector3(0f, RayYaw[i], 0f);
        }
        for (int i = 0; i < 4; i++) Wheels[i] = World.CreateObject("Wheel " + i, Car);
        Traffic = Car.AddComponent<Roadwise.Game.Traffic.Traffic>();
        Traffic.AI = AI;
        if (rays)
        {
            Traffic.raycastPoint = RayPoints[0];
            Traffic.raycastPoint2 = RayPoints[1];
            Traffic.raycastPoint3 = RayPoints[2];
        }
        Traffic.WheelArrays = Wheels;
        Traffic.WheelSpeed = wheelSpeed;
    }

    public Vector3 RayOrigin => RayPoints[0].Transform.Position;

    public Vector3 RayDirection(int ray) => -RayPoints[ray].Transform.Right;

    /// <summary>A ball whose near surface is <paramref name="distance"/> from the ray origin along ray <paramref name="ray"/>.</summary>
    public GameObject Obstacle(string tag, int ray, float distance, int layer = 0, bool trigger = false)
    {
        var go = World.CreateObject($"{tag} on ray {ray}");
        go.Tag = tag;
        go.Layer = layer;
        var ball = go.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ball.IsTrigger = trigger;
        go.Transform.Position = RayOrigin + RayDirection(ray) * (distance + 0.5f);
        return go;
    }

    public void Step() => World.Step(Frame);

    public void RunFor(double seconds)
    {
        double end = World.Clock.TimeAsDouble + seconds;
        while (World.Clock.TimeAsDouble < end - 1e-9) World.Step(Frame);
    }

    public bool Held => !AI.ActiveSelf && !Traffic.isCarMoving;
}
