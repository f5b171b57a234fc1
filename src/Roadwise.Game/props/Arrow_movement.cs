using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Props;

/// <summary>
/// Bobs its object between two local positions, <see cref="speed"/> sweeps a second. The sweep
/// follows the game time, not the time since this component started, so all arrows with the same
/// speed move in step.
/// </summary>
public sealed class Arrow_movement : Component
{
    /// <summary>First local position (the sweep starts here).</summary>
    public Vector3 var1;

    /// <summary>Second local position.</summary>
    public Vector3 var2;

    /// <summary>Sweeps per second from one position to the other.</summary>
    public float speed = 2f;

    protected override void Update()
    {
        float t = PingPong(World.Clock.TimeAsDouble * speed);
        Transform.LocalPosition = Vector3.Lerp(var1, var2, t);
    }

    /// <summary>Rises from 0 to 1 as <paramref name="x"/> goes from 0 to 1, falls back by 2, and repeats.</summary>
    public static float PingPong(double x)
    {
        if (!double.IsFinite(x)) return 0f;
        double r = x % 2.0;
        if (r < 0) r += 2.0;
        return (float)(r <= 1.0 ? r : 2.0 - r);
    }
}
