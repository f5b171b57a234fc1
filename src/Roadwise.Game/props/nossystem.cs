using Roadwise.Engine;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Props;

/// <summary>
/// The nitro boost of the player's car, on the car's own object. The HUD's nitro button calls
/// <see cref="nosOn"/> when pressed and <see cref="nosOff"/> when released; while the button holds
/// the boost enabled, Left Shift starts it as well. While boosting, every physics step pushes the
/// car forward with <see cref="nitropower"/>, the flame <see cref="Lnitro"/> shows and the store
/// drains by <see cref="nosuserate"/> points a second; otherwise the store refills every frame. The
/// gauge <see cref="nosUI"/> shows a tenth of the store as its fill.
/// </summary>
public sealed class nossystem : Component
{
    /// <summary>Nitro points in store.</summary>
    public float nospoints = 100f;

    /// <summary>Refilling runs only while the store is at most this.</summary>
    public float maxnospoints = 100f;

    /// <summary>Refill added every frame, also part of the refill divisor.</summary>
    public float nosfillrate = 0.03f;

    /// <summary>Points used per second while boosting.</summary>
    public float nosuserate = 30f;

    private bool nitroboost;
    private bool engine;

    /// <summary>Size of the forward force while boosting.</summary>
    public float nitropower = 50f;

    /// <summary>The physics step pushes the car; follows the boost every frame.</summary>
    public bool applyforce;

    /// <summary>The car's body, taken from this object when the component starts.</summary>
    public Rigidbody? car;

    /// <summary>Part of the refill divisor.</summary>
    public float NosRegenarationRate;

    /// <summary>The gauge; its fill shows the store.</summary>
    public Image? nosUI;

    /// <summary>The flame effect, shown while boosting.</summary>
    public GameObject? Lnitro;

    /// <summary>The nitro sound.</summary>
    public AudioSource? aud;

    /// <summary>The highest the store can hold while it drains.</summary>
    public const float DrainCeiling = 100f;

    /// <summary>True while the boost is on.</summary>
    public bool Boosting => nitroboost;

    /// <summary>True between a press and a release of the nitro button.</summary>
    public bool BoostEnabled => engine;

    protected override void Start() => car = GetComponent<Rigidbody>();

    /// <summary>The nitro button went down: boost, and allow Left Shift.</summary>
    public void nosOn()
    {
        nitroboost = true;
        engine = true;
        aud?.Play();
    }

    /// <summary>The nitro button went up: no boost, and Left Shift does nothing.</summary>
    public void nosOff()
    {
        nitroboost = false;
        engine = false;
        aud?.Stop();
    }

    protected override void Update()
    {
        var input = World.Input;
        float dt = World.Clock.DeltaTime;

        if (input.Bindings.Held(input, ControlAction.Nitro) && nospoints >= 1f && engine) nitroboost = true;
        else if (input.Bindings.Released(input, ControlAction.Nitro) || nospoints <= 1f || !engine) nitroboost = false;

        if (nitroboost)
        {
            applyforce = true;
            nospoints = Math.Clamp(nospoints - nosuserate * dt, 0f, DrainCeiling);
            Lnitro?.SetActive(true);
            ShowGauge();
        }
        else
        {
            Lnitro?.SetActive(false);
            applyforce = false;
        }

        if (!nitroboost && nospoints <= maxnospoints)
        {
            nospoints = Refilled(nospoints, nosfillrate, NosRegenarationRate, dt);
            ShowGauge();
        }
    }

    protected override void FixedUpdate()
    {
        if (applyforce && car != null) car.AddForce(Transform.Forward * nitropower, ForceMode.Force);
    }

    /// <summary>
    /// One frame's refill: the fill rate plus 0.05 over the divisor (the regeneration rate plus the
    /// fill rate times the frame time, limited to 0..100). A divisor of zero, as a zero frame time
    /// with the default rates or a negative regeneration rate gives, would make the step infinite;
    /// the store is then simply topped up to <see cref="DrainCeiling"/>, which is what a tiny
    /// divisor does, so no infinite or NaN value reaches the store or the gauge.
    /// </summary>
    public static float Refilled(float points, float fillRate, float regenerationRate, float frameTime)
    {
        float d = Math.Clamp(regenerationRate + fillRate * frameTime, 0f, 100f);
        float next = points + fillRate + 0.05f / d;
        if (float.IsFinite(next)) return next;
        return float.IsFinite(points) ? MathF.Max(points, DrainCeiling) : DrainCeiling;
    }

    private void ShowGauge()
    {
        if (nosUI != null) nosUI.FillAmount = nospoints / 10f;
    }
}
