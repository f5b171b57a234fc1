namespace Roadwise.Platform;

/// <summary>Settings of the deployment that the game reads (store listing URL, ad network identifiers).</summary>
public interface IGameSettings
{
    /// <summary>A setting by name, or null.</summary>
    string? Get(string name);
}
