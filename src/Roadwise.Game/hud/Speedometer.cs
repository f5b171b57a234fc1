using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Hud;

/// <summary>
/// The driver's dashboard: speed in km/h, the gear (D with its number, or R), and the indicator
/// lamps. The speed turns red above the limit of the speed trap the car last entered, and that
/// limit shows beside it; before the first trap there is no limit to show.
/// <para>
/// The dashboard shows while <see cref="ShowWith"/> (the level's driving controls) does, so every
/// panel that hides the controls hides it too. Texts are changed only when what they say changes,
/// from strings made once, so a frame allocates nothing.
/// </para>
/// </summary>
public sealed class Speedometer : Component
{
    public GameObject? ShowWith;
    public GameObject? Gauge;
    public Text? SpeedText;
    public Text? GearText;
    public GameObject? LimitSign;
    public Text? LimitText;
    public Image? LeftLamp;
    public Image? RightLamp;

    public Color SpeedColor = Color.White;
    public Color OverLimitColor = new(1f, 0.25f, 0.2f);
    public Color LampOn = new(0.3f, 0.95f, 0.4f);
    public Color LampOff = new(0.3f, 0.32f, 0.36f, 0.8f);

    /// <summary>Flash period of the indicator lamps in seconds (on for half of it).</summary>
    public float FlashSeconds = 0.8f;

    private const int MaxShownKmh = 400;
    private static readonly string[] Numbers = MakeNumbers();
    private static readonly string[] Gears = { "R", "N", "D1", "D2", "D3", "D4", "D5", "D6", "D7", "D8" };
    private readonly List<SpeedCheckingTrigger> _traps = new();
    private int _shownKmh = -1, _shownGear = int.MinValue, _shownLimit = -1;
    private bool _shownOver;

    /// <summary>Speed shown now, in whole km/h.</summary>
    public int ShownKmh => _shownKmh;

    /// <summary>The limit in force (km/h), or 0 before the first speed trap.</summary>
    public int LimitKmh { get; private set; }

    /// <summary>True while the speed shows red.</summary>
    public bool OverLimit => _shownOver;

    protected override void Start()
    {
        foreach (var go in World.ActiveScene.AllObjects())
        {
            var trap = go.GetComponent<SpeedCheckingTrigger>();
            if (trap != null) _traps.Add(trap);
        }
    }

    protected override void LateUpdate()
    {
        bool visible = ShowWith == null || ShowWith.ActiveInHierarchy;
        if (Gauge != null && Gauge.ActiveSelf != visible) Gauge.SetActive(visible);
        if (!visible) return;

        var car = World.Services.Get<IVehiclePackage>()?.ActiveVehicle;
        float speed = car?.SpeedKmh ?? 0f;
        int kmh = (int)MathF.Round(Math.Clamp(float.IsNaN(speed) ? 0f : speed, 0f, MaxShownKmh));

        double latest = -1;
        float limit = 0f;
        foreach (var trap in _traps)
            if (trap.EnteredAt > latest) { latest = trap.EnteredAt; limit = SpeedCheckingTrigger.LimitKmh; }
        int limitKmh = (int)MathF.Round(limit);
        bool over = limitKmh > 0 && speed > limitKmh;

        if (kmh != _shownKmh && SpeedText != null) SpeedText.Value = Numbers[kmh];
        _shownKmh = kmh;
        if (SpeedText != null) SpeedText.Color = over ? OverLimitColor : SpeedColor;
        _shownOver = over;

        if (limitKmh != _shownLimit)
        {
            LimitKmh = limitKmh;
            if (LimitSign != null) LimitSign.SetActive(limitKmh > 0);
            if (LimitText != null) LimitText.Value = Numbers[Math.Clamp(limitKmh, 0, MaxShownKmh)];
            _shownLimit = limitKmh;
        }

        int gear = car?.Gear ?? 1;
        if (gear != _shownGear && GearText != null) GearText.Value = Gears[Math.Clamp(gear + 1, 0, Gears.Length - 1)];
        _shownGear = gear;

        var indicator = car?.Indicator ?? IndicatorState.Off;
        bool lit = FlashSeconds <= 0f || World.Clock.TimeAsDouble % FlashSeconds < FlashSeconds / 2f;
        if (LeftLamp != null) LeftLamp.Color = lit && indicator is IndicatorState.Left or IndicatorState.All ? LampOn : LampOff;
        if (RightLamp != null) RightLamp.Color = lit && indicator is IndicatorState.Right or IndicatorState.All ? LampOn : LampOff;
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[MaxShownKmh + 1];
        for (int i = 0; i <= MaxShownKmh; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
