using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// Remembers where the player's car last drove safely, so a continue after a game over puts the car
/// back on the road behind what ended the game instead of leaving it against the hazard. Placed on
/// the level controller's object; <see cref="GameController.GameOver"/> and
/// <see cref="GameController.resume"/> call it.
/// <para>
/// While the car drives upright on the ground and the game is on, its pose is sampled every
/// <see cref="SampleSeconds"/>. At a continue the car goes to the newest sample taken at least
/// <see cref="ClearanceSeconds"/> before the game over and <see cref="ClearanceMetres"/> away from
/// where it ended, facing the way it drove there, at rest.
/// </para>
/// <para>
/// A car left on its side or its roof for <see cref="OverturnedSeconds"/> (it cannot right itself)
/// is put back on its wheels at the newest safe pose the same way, without a game over, so no
/// place of a level needs a restart to leave.
/// </para>
/// </summary>
public sealed class LastSafePoint : Component
{
    public float SampleSeconds = 0.5f;
    public float ClearanceSeconds = 2f;
    public float ClearanceMetres = 10f;

    /// <summary>Slowest speed (km/h) at which a pose counts as driving.</summary>
    public float MinSpeedKmh = 3f;

    /// <summary>How long the car may lie on its side or roof before it is put back on its wheels.</summary>
    public float OverturnedSeconds = 3f;

    public const string RightedLine = "The car was put back on its wheels.";

    private float _overturned;

    private const int Capacity = 24;
    private readonly Pose[] _poses = new Pose[Capacity];
    private int _count, _next;
    private float _sinceSample;
    private bool _gameOver;
    private Vector3 _endedAt;
    private double _endedTime;

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, double Time);

    /// <summary>Number of poses remembered now.</summary>
    public int Count => _count;

    protected override void FixedUpdate()
    {
        if (_gameOver) return;
        const float dt = Engine.Core.Clock.FixedDeltaTime;
        _sinceSample += dt;
        bool checkOverturned = _overturned > 0f || _sinceSample >= SampleSeconds;
        if (!checkOverturned) return;
        var car = World.FindWithTag(SceneTags.Player);
        if (car == null) return;
        var body = car.GetComponent<Rigidbody>();
        if (body == null || (body.Constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll) return;
        var t = car.Transform;

        if (Vector3.Dot(t.Up, Vector3.UnitY) < 0.5f)
        {
            _overturned += _overturned > 0f ? dt : MathF.Max(_sinceSample, dt);
            if (_overturned >= OverturnedSeconds && _count > 0)
            {
                _overturned = 0f;
                Place(car, _poses[(_next - 1 + Capacity) % Capacity]);
                World.Log.Write(RightedLine);
            }
            return;
        }
        _overturned = 0f;
        if (_sinceSample < SampleSeconds) return;
        if (Vector3.Dot(t.Up, Vector3.UnitY) < 0.9f || body.Velocity.Length() * 3.6f < MinSpeedKmh) return;
        if (!World.Physics.Raycast(t.Position, -Vector3.UnitY, 1.5f)) return;
        _sinceSample = 0f;
        _poses[_next] = new Pose(t.Position, FlatHeading(t.Rotation), World.Clock.TimeAsDouble);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    /// <summary>The game ended here: stop sampling (the car may still be pushing against the hazard).</summary>
    public void OnGameOver(GameObject? car)
    {
        if (car == null || _gameOver) return;
        _gameOver = true;
        _endedAt = car.Transform.Position;
        _endedTime = World.Clock.TimeAsDouble;
    }

    /// <summary>
    /// Puts <paramref name="car"/> at the safe point for the latest game over and starts sampling
    /// again. Returns false (and leaves the car) when no pose was remembered.
    /// </summary>
    public bool PutBack(GameObject? car)
    {
        bool wasOver = _gameOver;
        _gameOver = false;
        _sinceSample = 0f;
        if (car == null || !wasOver || _count == 0) return false;

        int chosen = -1, oldest = -1;
        for (int k = 1; k <= _count; k++)
        {
            int i = (_next - k + Capacity) % Capacity;
            oldest = i;
            var p = _poses[i];
            if (_endedTime - p.Time >= ClearanceSeconds && Vector3.Distance(p.Position, _endedAt) >= ClearanceMetres)
            {
                chosen = i;
                break;
            }
        }
        if (chosen < 0) chosen = oldest;
        var pose = _poses[chosen];
        Place(car, pose);
        // Forget what came after it: those poses led to the hazard.
        int keep = 0;
        for (int k = _count; k >= 1; k--)
        {
            int i = (_next - k + Capacity) % Capacity;
            if (_poses[i].Time <= pose.Time) keep++;
        }
        _next = (chosen + 1) % Capacity;
        _count = keep;
        return true;
    }

    private void Place(GameObject car, Pose pose)
    {
        var t = car.Transform;
        t.Position = pose.Position + Vector3.UnitY * 0.3f;
        t.Rotation = pose.Rotation;
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        World.Services.Get<IVehiclePackage>()?.ActiveVehicle?.ResetMotion();
    }

    /// <summary>The heading of <paramref name="rotation"/> alone, so the car is set down level.</summary>
    private static Quaternion FlatHeading(Quaternion rotation)
    {
        var forward = MathUtil.Rotate(-Vector3.UnitZ, rotation) with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(-forward.X, -forward.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
