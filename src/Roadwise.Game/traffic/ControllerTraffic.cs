using Roadwise.Engine.Core;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Opens the four approaches of a junction in turn, back, left, forward, right and back again,
/// each for 10 s: each step switches its <c>_Enabled</c> objects on and its <c>_Disabled</c>
/// objects off, then schedules the next step by name. Timeline from start: "OpenBack" at 1 s,
/// "OpenLeft" at 11 s, "OpenForward" at 21 s, "OpenRight" at 31 s, "OpenBack" at 41 s, and so on.
/// </summary>
public sealed class ControllerTraffic : Component
{
    /// <summary>Delay before the first step.</summary>
    public const float FirstDelay = 1f;

    /// <summary>Seconds each approach stays open.</summary>
    public const float StepSeconds = 10f;

    public GameObject[] back_Enabled = Array.Empty<GameObject>();
    public GameObject[] back_Disabled = Array.Empty<GameObject>();
    public GameObject[] right_Enabled = Array.Empty<GameObject>();
    public GameObject[] right_Disabled = Array.Empty<GameObject>();
    public GameObject[] left_Enabled = Array.Empty<GameObject>();
    public GameObject[] left_Disabled = Array.Empty<GameObject>();
    public GameObject[] forward_Enabled = Array.Empty<GameObject>();
    public GameObject[] forward_Disabled = Array.Empty<GameObject>();

    protected override void Start() => Invoke(nameof(OpenBack), FirstDelay);

    private void OpenBack() => Open(back_Enabled, back_Disabled, nameof(OpenLeft));

    private void OpenLeft() => Open(left_Enabled, left_Disabled, nameof(OpenForward));

    private void OpenForward() => Open(forward_Enabled, forward_Disabled, nameof(OpenRight));

    private void OpenRight() => Open(right_Enabled, right_Disabled, nameof(OpenBack));

    private void Open(GameObject[] on, GameObject[] off, string next)
    {
        foreach (var go in on) go?.SetActive(true);
        foreach (var go in off) go?.SetActive(false);
        Invoke(next, StepSeconds);
    }
}
