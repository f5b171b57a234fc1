using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>The garage's two sliders: the wheel model and the rear ride height of the player's car.</summary>
public sealed class GarageScript : Component
{
    /// <summary>A slider the scene may set; the operations use the slider that calls them.</summary>
    public Slider? Slidervalue;

    public void SetRearSuspensionTargetsBySlider(Slider slider)
    {
        var vehicles = World.Services.Get<IVehiclePackage>();
        var car = vehicles?.ActiveVehicle;
        if (car == null) return;
        vehicles!.SetRearSuspensionTarget(car, slider.Value);
    }

    public void ChangeWheelsBySlider(Slider slider)
    {
        var vehicles = World.Services.Get<IVehiclePackage>();
        var car = vehicles?.ActiveVehicle;
        if (car == null) return;
        int index = (int)slider.Value; // drops the fraction, toward zero
        // A value outside the wheel list is ignored.
        if (index < 0 || index >= vehicles!.WheelModels.Count) return;
        vehicles.ChangeWheels(car, vehicles.WheelModels[index].WheelModel);
    }
}
