using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.TestDrive;

/// <summary>
/// Lets a scene's buttons choose the touch control mode (0 buttons, 1 tilt, 2 steering wheel,
/// 3 joystick) outside a level, where no level controller offers it: the test drive uses it.
/// </summary>
public sealed class ControlModePicker : Component
{
    public void SetMode(int mode)
    {
        World.Find(SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();
        var vehicles = World.Services.Get<IVehiclePackage>();
        if (vehicles != null) vehicles.ControlMode = mode;
    }
}
