using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>Opens the app's store listing, whose address is a deployment setting.</summary>
public static class StoreListing
{
    public static void Open(World world)
    {
        var url = world.Services.Get<IGameSettings>()?.Get(MainMenuController.StoreListingSetting);
        var opener = world.Services.Get<IUrlOpener>();
        if (string.IsNullOrWhiteSpace(url) || opener == null)
        {
            world.Log.Write("No store listing address is set; nothing to open.");
            return;
        }
        if (!UrlPolicy.TryAccept(url, out _, out var why))
        {
            world.Log.Write($"The store listing address was not opened: {why}.");
            return;
        }
        // The opener says why it failed (no system opener, say); the address itself was fine.
        if (!opener.Open(url)) world.Log.Write("The store listing could not be opened.");
    }
}
