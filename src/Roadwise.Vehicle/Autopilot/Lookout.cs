using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// The autopilot's eyes: three parallel rays from the car's nose along the way it is about to
/// drive, one down the middle and one at each side of the car, that see what the traffic cars see
/// (objects tagged "traffic", which includes the look targets of pedestrians, and other player
/// cars). Untagged things (kerbs, walls, props) are left to the route.
/// </summary>
internal sealed class Lookout
{
    public const string TrafficTag = SceneTags.Traffic;
    public const string PlayerTag = SceneTags.Player;

    /// <summary>Distance from the car's centre to its nose.</summary>
    public const float Nose = 2.05f;

    private const float HalfWidth = 0.75f;

    // What holds traffic cars at a red light is no car: the autopilot reads the light itself.
    private const int RayLayers = Layers.DefaultRaycastLayers & ~(1 << Layers.TrafficHold);
    private const float RayHeight = 0.1f;

    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private readonly Func<GameObject, bool> _accept;

    /// <param name="accept">Says whether a tagged object the rays met counts (a walker beside the path does not).</param>
    public Lookout(Func<GameObject, bool> accept) => _accept = accept;

    /// <summary>The nearest tagged object found by the last look, or null.</summary>
    public GameObject? Seen { get; private set; }

    /// <summary>Gap from the car's nose to <see cref="Seen"/>, in metres.</summary>
    public float Gap { get; private set; } = float.MaxValue;

    /// <summary>Looks <paramref name="reach"/> metres past the nose along <paramref name="direction"/> (flat, unit length).</summary>
    public void Look(PhysicsWorld physics, GameObject self, Vector3 position, Vector3 direction, float reach)
    {
        Seen = null;
        Gap = float.MaxValue;
        var side = Vector3.Normalize(new Vector3(-direction.Z, 0f, direction.X));
        // The rays start inside the car's own body, which a ray does not see from inside.
        var origin = position + direction * (Nose - 1f) + new Vector3(0f, RayHeight, 0f);
        float length = reach + 1f;
        Cast(physics, self, origin, direction, length);
        Cast(physics, self, origin + side * HalfWidth, direction, length);
        Cast(physics, self, origin - side * HalfWidth, direction, length);
    }

    private void Cast(PhysicsWorld physics, GameObject self, Vector3 origin, Vector3 direction, float length)
    {
        int n = physics.RaycastNonAlloc(origin, direction, _hits, length, RayLayers);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i].GameObject;
            if (go.Tag != TrafficTag && go.Tag != PlayerTag) continue;
            if (IsPartOf(go, self)) continue;
            float gap = _hits[i].Distance - 1f;
            if (gap < Gap && _accept(go))
            {
                Gap = gap;
                Seen = go;
            }
        }
    }

    private static bool IsPartOf(GameObject go, GameObject car)
    {
        for (var o = go; o != null; o = o.Parent)
            if (o == car) return true;
        return false;
    }
}
