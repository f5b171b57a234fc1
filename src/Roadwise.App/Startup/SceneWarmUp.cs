using Roadwise.App.Cli;
using Roadwise.Engine.Core;

namespace Roadwise.App.Startup;

/// <summary>
/// Before a headless run loads its scene, runs that scene for a moment in a throw-away world, so
/// the run's first frames do not pay for code running for the first time (its components' first
/// calls, the simulation taking in its colliders) and the runtime has started optimising the
/// frame code in the background while the real scene loads. The run's own world sees nothing of
/// it: the throw-away world has its own services, preferences and log, and is dropped.
/// </summary>
internal static class SceneWarmUp
{
    /// <summary>
    /// Frames of the throw-away run: enough for the code that runs for every collider or body each
    /// fixed step to pass the runtime's call count for optimising (1,000 calls, set in the game's
    /// project file), so it is queued before the real load.
    /// </summary>
    public const int Frames = 40;

    public static void Run(World like, RunOptions options)
    {
        var world = Bootstrap.CreateThrowAway(like, options);
        if (!world.Scenes.LoadSceneNow(options.Scene)) return;
        float frameTime = 1f / options.Fps;
        for (int i = 0; i < Frames && !world.QuitRequested; i++) world.Step(frameTime);
    }
}
