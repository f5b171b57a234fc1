using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

// What the scene graph tells the physics: components that became live or stopped being live, and what that marks dirty.
public sealed partial class PhysicsWorld
{
    internal void OnComponentLive(Component c)
    {
        MarkDirty(c);
        if (WantsCollisionEvents(c)) _collisionListeners++;
    }

    internal void OnComponentNotLive(Component c)
    {
        MarkDirty(c);
        if (WantsCollisionEvents(c)) _collisionListeners--;
    }

    internal void OnActiveChanged(GameObject go)
    {
        // A rigid body has no switch of its own: it is there while its object is active.
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null) MarkRigidbodyDirty(rb);
    }

    internal void OnObjectDestroyed(GameObject go) { }

    internal void OnComponentDestroyed(Component c) => MarkDirty(c);

    internal void OnConstraintsChanged(Rigidbody rb)
    {
        // Freezing takes effect at once, so a frozen body reads back zero velocity straight away.
        if (rb.State != null) ApplySettings(rb.State);
    }

    private void MarkDirty(Component c)
    {
        if (c is Collider col) MarkColliderDirty(col);
        else if (c is Rigidbody rb) MarkRigidbodyDirty(rb);
    }

    private void MarkColliderDirty(Collider c)
    {
        _dirtyColliders.Add(c);
        _structureDirty = true;
    }

    private void MarkRigidbodyDirty(Rigidbody rb)
    {
        _dirtyRigidbodies.Add(rb);
        _structureDirty = true;
        if (rb.GameObject != null && !rb.GameObject.IsDestroyed) MarkSubtreeColliders(rb.GameObject);
    }

    private void MarkSubtreeColliders(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkColliderDirty(c);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtreeColliders(children[i]);
    }

    private static bool IsPresent(Rigidbody rb) =>
        !rb.Destroyed && rb.GameObject != null && !rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy;

    private static Rigidbody? FindPresentBody(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
        {
            var rb = g.GetComponent<Rigidbody>();
            if (rb != null && IsPresent(rb)) return rb;
        }
        return null;
    }
}
