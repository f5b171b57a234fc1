namespace Roadwise.Game.Props;

/// <summary>The phase in which an orbit camera runs its tap picker.</summary>
public enum everyFrameOptions
{
    /// <summary>Once per frame.</summary>
    PerFrame = 0,

    /// <summary>Once per frame, after all per-frame work.</summary>
    PerFrameLate = 1,

    /// <summary>Once per fixed physics step.</summary>
    PerPhysicsStep = 2,
}
