namespace Roadwise.Game.Record;

/// <summary>The rules a check warns about. The names are what the headless summary and the record use.</summary>
public enum WarningRule
{
    RedLight,
    LeftIndicator,
    RightIndicator,
    Speeding,
    DoubleLine,
    WrongWay,
}

/// <summary>How a run lost a life.</summary>
public enum LossCause
{
    /// <summary>Drove into a fatal zone (a harbour edge, a construction pit).</summary>
    FatalZone,
    /// <summary>Hit a solid hazard (a roadworks barrier).</summary>
    Hazard,
    /// <summary>Set off an explosive object.</summary>
    Explosion,
}
