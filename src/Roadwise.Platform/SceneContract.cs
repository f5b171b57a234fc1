namespace Roadwise.Platform;

// The names scene files and code agree on, spelled exactly as the scenes store them. Code uses
// these constants; a scene file writes the same text.

/// <summary>Tags that components test for.</summary>
public static class SceneTags
{
    /// <summary>The player's car.</summary>
    public const string Player = "Player";

    /// <summary>A traffic car.</summary>
    public const string Traffic = "traffic";
}

/// <summary>Names of the objects that components find by name.</summary>
public static class SceneObjects
{
    /// <summary>The object that carries a level's <c>GameController</c>.</summary>
    public const string GameController = "----GAMECONTROLLER----";

    /// <summary>The object whose audio source plays the button click.</summary>
    public const string ClickSound = "--clicksound";

    /// <summary>The background music object.</summary>
    public const string Background = "--background";

    /// <summary>The kept object the ad networks draw full-screen ads on (input scripts tap "--adscreen/Overlay/Close").</summary>
    public const string AdScreen = "--adscreen";
}

/// <summary>Boolean animator parameters that components set and scene clips are chosen by.</summary>
public static class AnimatorParameters
{
    /// <summary>A pedestrian walks.</summary>
    public const string Walk = "Walk";

    /// <summary>A pedestrian has been run over.</summary>
    public const string Death = "Death";

    /// <summary>A barrier or gate opens.</summary>
    public const string Open = "Open";

    /// <summary>A barrier or gate closes.</summary>
    public const string Close = "Close";
}
