using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

// Progress markers: driving into one stores the theme's level count as given (lowering it if it is
// smaller), on every entry. The markers of themes 2 to 4 also unlock their theme first.

/// <summary>Stores the number of open levels of theme 1.</summary>
public sealed class setplayerpreftriggerfortheme1 : Component
{
    /// <summary>The level count to store.</summary>
    public int value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        World.Prefs.SetInt(PrefKeys.Levelclearedfortheme1, value);
    }
}

/// <summary>Unlocks theme 2 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme2 : Component
{
    /// <summary>The level count to store.</summary>
    public int value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        World.Prefs.SetInt(PrefKeys.Theme1, 1);
        World.Prefs.SetInt(PrefKeys.Levelclearedfortheme2, value);
    }
}

/// <summary>Unlocks theme 3 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme3 : Component
{
    /// <summary>The level count to store.</summary>
    public int value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        World.Prefs.SetInt(PrefKeys.Theme2, 1);
        World.Prefs.SetInt(PrefKeys.Levelclearedfortheme3, value);
    }
}

/// <summary>Unlocks theme 4 and stores its number of open levels.</summary>
public sealed class setplayerpreftriggerfortheme4 : Component
{
    /// <summary>The level count to store.</summary>
    public int value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        World.Prefs.SetInt(PrefKeys.Theme3, 1);
        World.Prefs.SetInt(PrefKeys.Levelclearedfortheme4, value);
    }
}
