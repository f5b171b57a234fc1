namespace Roadwise.Platform;

/// <summary>Opens a web address with the system's opener. Only absolute http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false (and nothing started) when it is not an absolute http or https URL.</summary>
    bool Open(string url);
}

/// <summary>Settings of the deployment that the game reads (store listing URL, ad network identifiers).</summary>
public interface IGameSettings
{
    /// <summary>A setting by name, or null.</summary>
    string? Get(string name);
}
