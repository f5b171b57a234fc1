using Roadwise.Platform;

namespace Roadwise.Vehicle;

/// <summary>
/// The indicator stalk and the hazard switch. The state is what the driver last switched on:
/// pressing a side turns it on (from any state), pressing the side that is on turns it off; the
/// hazard switch toggles all four. The lamps blink from the moment a state is switched on.
/// </summary>
public sealed class IndicatorSwitch
{
    /// <summary>Length of one lit-and-dark cycle in seconds.</summary>
    public const float BlinkPeriod = 0.7f;

    private double _since;

    public IndicatorState State { get; private set; }

    /// <summary>Raised after every change of <see cref="State"/>.</summary>
    public event Action<IndicatorState>? Changed;

    public void PressLeft(double time) => Set(State == IndicatorState.Left ? IndicatorState.Off : IndicatorState.Left, time);

    public void PressRight(double time) => Set(State == IndicatorState.Right ? IndicatorState.Off : IndicatorState.Right, time);

    public void PressHazard(double time) => Set(State == IndicatorState.All ? IndicatorState.Off : IndicatorState.All, time);

    /// <summary>Switches to <paramref name="state"/> directly (a scene reset, a fresh car).</summary>
    public void Set(IndicatorState state, double time)
    {
        if (state == State) return;
        State = state;
        _since = time;
        Changed?.Invoke(state);
    }

    /// <summary>True while the lamps of a side that is on are lit: the first half of each blink cycle.</summary>
    public bool LampsLit(double time)
    {
        if (State == IndicatorState.Off) return false;
        double phase = (time - _since) % BlinkPeriod;
        return phase < BlinkPeriod / 2;
    }

    public bool LeftOn => State is IndicatorState.Left or IndicatorState.All;
    public bool RightOn => State is IndicatorState.Right or IndicatorState.All;
}
