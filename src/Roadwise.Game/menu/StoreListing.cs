using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>Opens the app's store listing, whose address is a deployment setting.</summary>
public static class StoreListing
{
    /// <summary>Opens the listing; returns what to tell the player about it.</summary>
    public static string Open(World world)
    {
        var url = world.Services.Get<IGameSettings>()?.Get(MainMenuController.StoreListingSetting);
        var opener = world.Services.Get<IUrlOpener>();
        if (string.IsNullOrWhiteSpace(url) || opener == null)
        {
            world.Log.Write("No store listing address is set; nothing to open.");
            return "Thank you! There is no store page to open in this version.";
        }
        if (!UrlPolicy.TryAccept(url, out _, out var why))
        {
            world.Log.Write($"The store listing address was not opened: {why}.");
            return "Thank you! There is no store page to open in this version.";
        }
        // The opener says why it failed (no system opener, say); the address itself was fine.
        if (!opener.Open(url))
        {
            world.Log.Write("The store listing could not be opened.");
            return "No browser could be opened. Rate us at " + url;
        }
        return "Thank you! The store page is opening in your browser.";
    }
}
