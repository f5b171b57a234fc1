namespace Roadwise.Engine.Content;

/// <summary>
/// A component whose scene-set values must satisfy more than their type (for example a name that
/// must be one of a known set). Loading asks before it sets the value and reports the answer as a
/// problem of that field, so a typing error is caught by validation instead of showing up as a
/// silent fallback in the game.
/// </summary>
public interface ISceneValueCheck
{
    /// <summary>Says why <paramref name="value"/> cannot be used for the named field, or returns null when it can.</summary>
    string? CheckSceneValue(string field, object? value);
}
