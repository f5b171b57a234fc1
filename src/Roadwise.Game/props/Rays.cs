using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using Roadwise.Engine.Rendering;

namespace Roadwise.Game.Props;

/// <summary>
/// The tap picker of an orbit camera, held by <see cref="MyCamera.RaysCaster"/>. A tap (or a
/// "Fire1" press) casts a ray from the main camera through the screen point, up to 100 units; an
/// object hit that passes the tag and layer filter becomes the orbit camera's target. It also
/// serves the camera's periodic forward check (<see cref="castray"/>).
/// </summary>
public sealed class Rays
{
    /// <summary>How far a tap reaches into the scene.</summary>
    public const float PickDistance = 100f;

    /// <summary>The last picking ray.</summary>
    public Ray ray;

    /// <summary>The result of the last cast of either operation.</summary>
    public RaycastHit hit;

    /// <summary>Kept for the scene; the picker does not read it.</summary>
    public string EventToSend = "";

    /// <summary>Layer filter; 0 switches it off.</summary>
    public int layer = 8;

    /// <summary>Tag filter; the empty text switches it off.</summary>
    public string Tag = SceneTags.Player;

    /// <summary>The object hit by the last successful cast.</summary>
    public Transform? hitted;

    /// <summary>Seconds between the owner's forward checks.</summary>
    public float refreshrate = 1f;

    /// <summary>The phase in which the owner runs the picker.</summary>
    public everyFrameOptions Frame = everyFrameOptions.PerPhysicsStep;

    /// <summary>Where the picker reads taps and clicks; the owner sets it (the desktop's input by default).</summary>
    public IPickerInput? Input;

    private World? _world;

    /// <summary>Names the world whose physics <see cref="castray"/> casts in; <see cref="Update"/> sets it as well.</summary>
    public void Bind(World world) => _world = world;

    /// <summary>
    /// Runs the picker once for the owner camera object <paramref name="trans"/>, which carries the
    /// <see cref="MyCamera"/> whose orbit settings a pick changes.
    /// </summary>
    public void Update(Transform trans)
    {
        var world = _world = trans.GameObject.World;
        var input = Input ??= new DesktopPickerInput(world.Input);
        int touches = input.TouchCount;
        if (touches == 0 && !input.Fire1Down) return;
        var point = touches > 0 ? input.FirstTouchPosition : input.MousePosition;
        var camera = Camera.Main(world);
        if (camera == null) return;
        ray = camera.ScreenPointToRay(point, input.ScreenSize);
        if (!world.Physics.Raycast(ray.Origin, ray.Direction, out hit, PickDistance))
        {
            hitted = null;
            return;
        }
        var picked = hit.Transform;
        var orbit = trans.GameObject.GetComponent<MyCamera>()?.Rotation;
        if (orbit != null && Accepts(hit.Tag, hit.Layer) && picked != orbit.targetObject)
        {
            orbit.targetObject = picked;
            orbit.Arrange = true;
        }
        hitted = picked;
    }

    /// <summary>
    /// Casts from <paramref name="position"/> along <paramref name="direction"/> without a distance
    /// limit and returns the transform hit, or null; a miss leaves <see cref="hitted"/> as it was.
    /// </summary>
    public Transform? castray(Vector3 position, Vector3 direction)
    {
        if (_world == null || !_world.Physics.Raycast(position, direction, out hit)) return null;
        hitted = hit.Transform;
        return hitted;
    }

    /// <summary>
    /// The filter: with a tag and no layer the tag must match; with a layer and no tag the layer
    /// must match; in every case an object matching both passes.
    /// </summary>
    public bool Accepts(string tag, int objectLayer)
    {
        string wanted = Tag ?? "";
        bool tagMatches = tag == wanted;
        bool layerMatches = objectLayer == layer;
        return (wanted.Length > 0 && layer == 0 && tagMatches)
            || (wanted.Length == 0 && layer != 0 && layerMatches)
            || (tagMatches && layerMatches);
    }
}
