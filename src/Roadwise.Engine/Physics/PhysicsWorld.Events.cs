using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Trigger overlaps and solid contacts, turned into enter / stay / exit through per-pair caches.
//
// Rules, all on the main thread:
// - After each step every enabled trigger volume is tested against the solid colliders near it.
//   A pair reports only when at least one side has a rigid body (a static trigger does not report
//   the static ground). Triggers do not report each other, nor colliders of their own body.
// - The first step a pair overlaps brings OnTriggerEnter; every later fixed step while it still
//   overlaps brings one OnTriggerStay; the first step it does not brings OnTriggerExit.
// - A collider that leaves physics while inside a volume (disabled, its object deactivated or
//   destroyed), or a trigger volume that is disabled with something inside, ends the pair: the
//   exit is delivered at the next fixed step to whichever side still has live components. The side
//   that went away gets nothing, since its components are no longer live.
// - Notifications go to every live component on the trigger's object and on the other collider's
//   object (and on their rigid bodies' objects when those differ), each with the other collider.
// - Collisions work the same way from Jitter2's contacts, with a Collision seen from each side.
//   Resting contacts between sleeping bodies are kept without stay notifications.
// - Callbacks may destroy, deactivate or disable anything; such changes reach the simulation at
//   the next step or query, and later notifications of the same batch skip components that are no
//   longer live.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PairKey(ColliderState A, ColliderState B);

    // Pair states are pooled: a car brushing past kerbs and volumes starts new pairs all the time.
    private sealed class PairState
    {
        public ColliderState A = null!;
        public ColliderState B = null!;
        public int LastStep;
        // For collisions: the Collision seen by A (its Collider is B's) and by B.
        public Collision? ForA;
        public Collision? ForB;
    }

    private readonly record struct PendingEvent(EventKind Kind, PairState Pair);

    private readonly Dictionary<PairKey, PairState> _triggerPairs = new();
    private readonly Dictionary<PairKey, PairState> _contactPairs = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _dispatching = new();
    private readonly Stack<PairState> _freePairs = new();
    private int _stepIndex;
    private int _collisionListeners;

    private static readonly Dictionary<Type, bool> s_collisionOverrides = new();

    private static bool WantsCollisionEvents(Component c)
    {
        var type = c.GetType();
        lock (s_collisionOverrides)
        {
            if (s_collisionOverrides.TryGetValue(type, out bool wants)) return wants;
            wants = Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay)) ||
                    Overrides(type, nameof(Component.OnCollisionExit));
            s_collisionOverrides[type] = wants;
            return wants;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(Collision) }, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
