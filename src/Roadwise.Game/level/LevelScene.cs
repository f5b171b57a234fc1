using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// What the level components share: finding the controller, recognising the player, and showing,
/// hiding and freezing that quietly skip a reference the scene left empty.
/// </summary>
public static class LevelScene
{
    /// <summary>Activates an object with everything under it.</summary>
    public static void Show(GameObject? go) => go?.SetActive(true);

    /// <summary>Deactivates an object with everything under it.</summary>
    public static void Hide(GameObject? go) => go?.SetActive(false);

    /// <summary>True when the collider's own object carries the tag "Player".</summary>
    public static bool IsPlayer(Collider? other) => other != null && other.GameObject.Tag == SceneTags.Player;

    /// <summary>True when the object carries the tag "Player".</summary>
    public static bool IsPlayer(GameObject? go) => go != null && go.Tag == SceneTags.Player;

    /// <summary>Sets all six constraints of the body.</summary>
    public static void Freeze(Rigidbody? body)
    {
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Clears all six constraints of the body.</summary>
    public static void Release(Rigidbody? body)
    {
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>The body a collider moves with: its own object's, or the nearest one above it.</summary>
    public static Rigidbody? BodyOf(Collider other) => other.AttachedRigidbody;

    /// <summary>The level controller on an object found by <see cref="SceneObjects.GameController"/>, or null.</summary>
    public static GameController? ControllerOn(GameObject? go) => go?.GetComponent<GameController>();

    /// <summary>Finds the controller's object by its name in the running world.</summary>
    public static GameObject? FindController(World world) => world.Find(SceneObjects.GameController);
}
