using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Weather;

/// <summary>
/// Rain running down the screen: the images under this object fall as streaks, slanting a little,
/// and start again above the top edge at another place when they leave the bottom. Positions are
/// reference pixels of the HUD (1280x720, y down); the streaks take no clicks.
/// </summary>
public sealed class RainOnScreen : Component
{
    /// <summary>How fast a streak falls, in reference pixels a second.</summary>
    public float FallSpeed = 900f;

    /// <summary>Sideways drift, in reference pixels a second (the wind).</summary>
    public float Drift = -120f;

    /// <summary>Length and width of a streak in reference pixels.</summary>
    public Vector2 StreakSize = new(3, 46);

    private const float Width = 1280f, Height = 720f;
    private readonly List<Image> _drops = new();
    private float[] _x = [], _y = [], _speed = [];
    private uint _seed = 2463534242;

    protected override void Start()
    {
        _drops.Clear();
        foreach (var child in GameObject.Children)
            if (child.GetComponent<Image>() is { } image) _drops.Add(image);
        _x = new float[_drops.Count];
        _y = new float[_drops.Count];
        _speed = new float[_drops.Count];
        for (int i = 0; i < _drops.Count; i++)
        {
            _drops[i].RaycastTarget = false;
            _drops[i].AnchorMin = _drops[i].AnchorMax = Vector2.Zero;
            _x[i] = Next() * (Width + 200);
            _y[i] = Next() * Height;
            _speed[i] = 0.7f + 0.6f * Next();
            Place(i);
        }
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < _drops.Count; i++)
        {
            _y[i] += FallSpeed * _speed[i] * dt;
            _x[i] += Drift * _speed[i] * dt;
            if (_y[i] > Height + StreakSize.Y)
            {
                _y[i] = -StreakSize.Y * Next();
                _x[i] = Next() * (Width + 200);
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        var d = _drops[i];
        d.OffsetMin = new Vector2(_x[i], _y[i]);
        d.OffsetMax = new Vector2(_x[i] + StreakSize.X, _y[i] + StreakSize.Y);
    }

    // A small xorshift source of its own, so the rain never touches the scene's random source.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
