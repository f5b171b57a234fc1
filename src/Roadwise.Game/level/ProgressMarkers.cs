using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A progress marker: driving into it raises the theme's stored level count to its value, on every
/// entry. It never lowers the count: replaying an early level must not lock levels the player has
/// already earned. The markers of themes 2 to 4 first unlock their theme. A demonstration drive
/// earns nothing: the autopilot's clear of a level opens no level and no theme.
/// </summary>
public abstract class ProgressMarker : Component
{
    private readonly string? _themeKey;
    private readonly string _countKey;

    private protected ProgressMarker(string? themeKey, string countKey)
    {
        _themeKey = themeKey;
        _countKey = countKey;
    }

    /// <summary>The level count to store.</summary>
    public int value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || World.Services.Get<IVehiclePackage>()?.DemoDrive == true) return;
        if (_themeKey != null) World.Prefs.SetInt(_themeKey, 1);
        Progress.RaiseLevelCount(World.Prefs, _countKey, value);
    }
}

/// <summary>Stores the number of open levels of theme 1.</summary>
public sealed class setplayerpreftriggerfortheme1 : ProgressMarker
{
    public setplayerpreftriggerfortheme1() : base(null, PrefKeys.Levelclearedfortheme1) { }
}

/// <summary>Unlocks theme 2 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme2 : ProgressMarker
{
    public setplayerpreftriggerfortheme2() : base(PrefKeys.Theme1, PrefKeys.Levelclearedfortheme2) { }
}

/// <summary>Unlocks theme 3 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme3 : ProgressMarker
{
    public setplayerpreftriggerfortheme3() : base(PrefKeys.Theme2, PrefKeys.Levelclearedfortheme3) { }
}

/// <summary>Unlocks theme 4 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme4 : ProgressMarker
{
    public setplayerpreftriggerfortheme4() : base(PrefKeys.Theme3, PrefKeys.Levelclearedfortheme4) { }
}
