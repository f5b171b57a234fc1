namespace Roadwise.Platform;

/// <summary>Opens a web address with the system's opener. Only absolute http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false (and nothing started) when it is not an absolute http or https URL.</summary>
    bool Open(string url);
}
