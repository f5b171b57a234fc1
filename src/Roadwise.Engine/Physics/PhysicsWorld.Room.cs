using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Room made while a scene loads, for every collider and rigid body it has, live or not: a group
// switched on in the middle of a level (a traffic car, a stop-line volume, a rule prompt) then
// grows none of the simulation's lists, tables or pools in that frame.
public sealed partial class PhysicsWorld
{
    // Trigger and contact pairs kept ready per collider that exists; a level has a few hundred
    // colliders and far fewer pairs at once.
    private const int PairsPerCollider = 1;
    private const int MinPairs = 32;

    private int _colliderRoom;
    private int _bodyRoom;
    private int _pairRoom;

    internal void OnComponentAdded(Component c)
    {
        // The collision callbacks a type has are looked up now, not when it first becomes live.
        WantsCollisionEvents(c);
        if (c is Collider) ColliderAdded();
        else if (c is Rigidbody) BodyAdded();
    }

    internal void ForgetRoom(Component c)
    {
        if (c is Collider) _colliderRoom--;
        else if (c is Rigidbody) _bodyRoom--;
    }

    private void ColliderAdded()
    {
        _colliderRoom++;
        int n = _colliderRoom;
        Grow(_colliders, n);
        Grow(_triggers, n);
        // A static collider has a body of its own.
        Grow(_bodies, n + _bodyRoom);
        if (_byShapeId.EnsureCapacity(0) < n) _byShapeId.EnsureCapacity(n * 2);
        if (_dirtyColliders.EnsureCapacity(0) < n) _dirtyColliders.EnsureCapacity(n * 2);
        MakePairRoom(Math.Max(MinPairs, n * PairsPerCollider));
    }

    private void BodyAdded()
    {
        _bodyRoom++;
        int n = _bodyRoom;
        Grow(_bodies, n + _colliderRoom);
        Grow(_massDirty, n);
        Grow(_shapeBuffer, 8);
        if (_dirtyRigidbodies.EnsureCapacity(0) < n) _dirtyRigidbodies.EnsureCapacity(n * 2);
    }

    private void MakePairRoom(int pairs)
    {
        if (pairs <= _pairRoom) return;
        int target = Math.Max(pairs, _pairRoom * 2);
        for (int i = _pairRoom; i < target; i++)
        {
            _freePairs.Push(new PairState
            {
                ForA = new Collision(null!, default, default, default),
                ForB = new Collision(null!, default, default, default),
            });
        }
        _pairRoom = target;
        _triggerPairs.EnsureCapacity(target);
        _contactPairs.EnsureCapacity(target);
        // Each pair brings at most one notification a step.
        Grow(_events, 2 * target);
        Grow(_dispatching, 2 * target);
    }

    private static void Grow<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }
}
