using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// Shows which touch control mode is in use: of <see cref="Glows"/> (one per mode: 0 buttons,
/// 1 tilt, 2 steering wheel, 3 joystick) only the current mode's highlight is shown, whichever
/// way the mode was chosen (this screen, a level's settings, the previous visit).
/// </summary>
public sealed class ControlModeHighlight : Component
{
    public List<GameObject> Glows = new();

    protected override void LateUpdate()
    {
        int mode = World.Services.Get<IVehiclePackage>()?.ControlMode ?? -1;
        for (int i = 0; i < Glows.Count; i++)
        {
            var glow = Glows[i];
            if (glow != null && glow.ActiveSelf != (i == mode)) glow.SetActive(i == mode);
        }
    }
}
