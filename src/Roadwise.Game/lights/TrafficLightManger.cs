using Roadwise.Engine.Core;

namespace Roadwise.Game.Lights;

/// <summary>
/// Runs one traffic light through its 46 s cycle: a first main phase of 20 s, 3 s of yellow, a
/// second main phase of 20 s and 3 s of yellow again. <see cref="FirstEnableRedLight"/> makes the
/// first main phase red, <see cref="FirstEnableGreenLight"/> green (both set: green, as the green
/// steps run last). Each phase lights its lamps, activates the stop-line check object of its colour
/// and tells the zebra crossing's pedestrians whether they may walk: from red until the next green.
/// <para>
/// Timeline of one period, from the start of the component: 0 s <see cref="EnableGreenLight"/>,
/// 20 s <see cref="EnableYellowLight"/>, 23 s <see cref="EnableRedLight"/>, 43 s
/// <see cref="EnableYellowLight_SecondTime"/>; "EnableGreenLight" repeats every 46 s and each
/// phase schedules the next by name.
/// </para>
/// </summary>
public sealed class TrafficLightManger : Component
{
    /// <summary>Length of one full cycle in seconds.</summary>
    public const float CycleSeconds = 46f;

    /// <summary>Length of each main (red or green) phase in seconds.</summary>
    public const float MainPhaseSeconds = 20f;

    /// <summary>Length of each yellow phase in seconds.</summary>
    public const float YellowSeconds = 3f;

    /// <summary>The green lamps; the "Halo" component of each is enabled while lit.</summary>
    public GameObject[] GreenLightHalo = Array.Empty<GameObject>();
    public GameObject[] YellowLightHalo = Array.Empty<GameObject>();
    public GameObject[] RedLightHalo = Array.Empty<GameObject>();
    public bool FirstEnableRedLight;
    public bool FirstEnableGreenLight;

    /// <summary>The object carrying the green-light crossing check; active exactly while green.</summary>
    public GameObject? GreenlightTrigger;

    /// <summary>The object carrying the red-light crossing check; active exactly while red.</summary>
    public GameObject? RedlightTrigger;

    /// <summary>True while pedestrians at this light's zebra crossing may walk.</summary>
    public bool EnableZebraCrossing;

    protected override void Start() => InvokeRepeating(nameof(EnableGreenLight), 0f, CycleSeconds);

    public void TrafficGreenLightOn()
    {
        SetGlow(GreenLightHalo, true);
        GreenlightTrigger?.SetActive(true);
        EnableZebraCrossing = false;
    }

    public void TrafficGreenLightOff()
    {
        SetGlow(GreenLightHalo, false);
        GreenlightTrigger?.SetActive(false);
    }

    public void TrafficYellowLightOn() => SetGlow(YellowLightHalo, true);

    public void TrafficYellowLightOff() => SetGlow(YellowLightHalo, false);

    public void TrafficRedLightOn()
    {
        SetGlow(RedLightHalo, true);
        RedlightTrigger?.SetActive(true);
        EnableZebraCrossing = true;
    }

    public void TrafficRedLightOff()
    {
        SetGlow(RedLightHalo, false);
        RedlightTrigger?.SetActive(false);
    }

    /// <summary>The first main phase; restarts the chain of the period.</summary>
    public void EnableGreenLight()
    {
        if (FirstEnableRedLight)
        {
            TrafficRedLightOn();
            TrafficGreenLightOff();
        }
        if (FirstEnableGreenLight)
        {
            TrafficGreenLightOn();
            TrafficRedLightOff();
        }
        TrafficYellowLightOff();
        Invoke(nameof(EnableYellowLight), MainPhaseSeconds);
    }

    /// <summary>The yellow after the first main phase.</summary>
    public void EnableYellowLight()
    {
        TrafficGreenLightOff();
        TrafficYellowLightOn();
        TrafficRedLightOff();
        Invoke(nameof(EnableRedLight), YellowSeconds);
    }

    /// <summary>The second main phase, the opposite colour of the first.</summary>
    public void EnableRedLight()
    {
        if (FirstEnableRedLight)
        {
            TrafficRedLightOff();
            TrafficGreenLightOn();
        }
        if (FirstEnableGreenLight)
        {
            TrafficGreenLightOff();
            TrafficRedLightOn();
        }
        TrafficYellowLightOff();
        Invoke(nameof(EnableYellowLight_SecondTime), MainPhaseSeconds);
    }

    /// <summary>The yellow after the second main phase; the repeating call starts the next period.</summary>
    public void EnableYellowLight_SecondTime()
    {
        TrafficGreenLightOff();
        TrafficYellowLightOn();
        TrafficRedLightOff();
    }

    private static void SetGlow(GameObject[]? lamps, bool lit)
    {
        if (lamps == null) return;
        for (int i = 0; i < lamps.Length; i++)
        {
            var halo = lamps[i]?.GetComponent("Halo");
            if (halo != null) halo.Enabled = lit;
        }
    }
}
