using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<ContactEvent> _eventOrder = static (x, y) =>
    {
        int c = x.Pair.Key.CompareTo(y.Pair.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    private readonly TriggerPairs _triggers = new();

    /// <summary>The world's trigger pairs (tests compare them with a test of every pair).</summary>
    internal TriggerPairs Triggers => _triggers;

    private readonly List<ColliderPair> _contacts = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<PhysicsMessage> _messages = new();
    private readonly List<PhysicsMessage> _pending = new();
    // Trigger contacts the last delivery dropped before anyone heard of them: their exits are not sent either.
    private readonly List<long> _droppedEnters = new();
    private readonly Collision _collision = new();
    // Every collider by physics id, as pairs carry ids; one that left stays until no pair can name it any more.
    private readonly ColliderTable _byId = new();
    private readonly List<int> _departed = new();

    private void Remember(Collider c) => _byId.Add(c);

    /// <summary>The collider a pair names by this id.</summary>
    internal Collider ById(int id) => _byId[id];

    /// <summary>The table of colliders by id (tests check it stays as large as the live set).</summary>
    internal ColliderTable Ids => _byId;

    /// <summary>The colliders that left before this step's pairs were compared: no pair or contact names them now.</summary>
    private void ForgetDeparted()
    {
        for (int i = 0; i < _departed.Count; i++) _byId.Remove(_departed[i]);
        _departed.Clear();
    }

    /// <summary>The step's trigger pairs against the last step's: enters, stays and exits, in that order.</summary>
    private void CollectTriggers()
    {
        _triggers.Collect(_bodies, _byId);
        // Merge against last step's sorted set, once per kind, so enters, stays and exits go straight into the
        // message list in that order with no copying between lists.
        var prev = _triggers.Previous;
        var curr = _triggers.Current;
        MergeInto(prev, curr, PhysicsMessageKind.TriggerEnter);
        MergeInto(prev, curr, PhysicsMessageKind.TriggerStay);
        MergeInto(prev, curr, PhysicsMessageKind.TriggerExit);
        _triggers.Advance();
        ForgetDeparted();
    }

    /// <summary>Messages of one kind from the two sorted pair sets: new pairs enter, kept ones stay, lost ones exit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeInto(List<ColliderPair> prev, List<ColliderPair> curr, PhysicsMessageKind kind)
    {
        int p = 0, q = 0;
        while (p < prev.Count || q < curr.Count)
        {
            long pk = p < prev.Count ? prev[p].Key : long.MaxValue;
            long qk = q < curr.Count ? curr[q].Key : long.MaxValue;
            if (pk == qk)
            {
                if (kind == PhysicsMessageKind.TriggerStay && HeardStaying(curr[q])) AddBoth(_messages, kind, curr[q]);
                p++;
                q++;
            }
            else if (qk < pk)
            {
                if (kind == PhysicsMessageKind.TriggerEnter) AddBoth(_messages, kind, curr[q]);
                q++;
            }
            else
            {
                if (kind == PhysicsMessageKind.TriggerExit && !DroppedAtEnter(pk)) AddBoth(_messages, kind, prev[p]);
                p++;
            }
        }
    }

    /// <summary>Contact begins and ends reported during the step, as enter and exit messages in pair order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectContacts()
    {
        if (_contactEvents.Count == 0) return;
        _contactEvents.Sort(_eventOrder);
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            int at = IndexOfContact(e.Pair.Key);
            if (e.Begin)
            {
                if (at >= 0 || !Alive(e.Pair)) continue;
                // A collision message needs a non-kinematic body on one side.
                if (!IsDynamic(ById(e.Pair.IdA).BoundRigidbody) && !IsDynamic(ById(e.Pair.IdB).BoundRigidbody)) continue;
                _contacts.Add(e.Pair);
                AddBoth(_messages, PhysicsMessageKind.CollisionEnter, e.Pair);
            }
            else if (at >= 0)
            {
                _contacts.RemoveAt(at);
                AddBoth(_messages, PhysicsMessageKind.CollisionExit, e.Pair);
            }
        }
        _contactEvents.Clear();
    }

    private static bool IsDynamic(Rigidbody? rb) => rb != null && !rb.IsKinematic;

    private int IndexOfContact(long key)
    {
        for (int i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Key == key) return i;
        return -1;
    }

    /// <summary>The collider leaves: its contacts end now and the other sides hear of it with the next step's messages.</summary>
    private void EndContactsOf(Collider c)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var pair = _contacts[i];
            if (pair.IdA != c.PhysicsId && pair.IdB != c.PhysicsId) continue;
            _contacts.RemoveAt(i);
            Collider other = ById(pair.IdA == c.PhysicsId ? pair.IdB : pair.IdA);
            if (other.Registered && other.Shape != null)
                _pending.Add(Message(PhysicsMessageKind.CollisionExit, other, other.PhysicsId, c, 0));
        }
        // Contact events of this step that involve it are dropped with it.
        for (int i = _contactEvents.Count - 1; i >= 0; i--)
        {
            var e = _contactEvents[i];
            if (e.Pair.IdA == c.PhysicsId || e.Pair.IdB == c.PhysicsId) _contactEvents.RemoveAt(i);
        }
    }

    /// <summary>
    /// Whether either side's object, or its body's, hears trigger stays as the pairs are compared. Most overlaps of a
    /// race are figures standing in floors and in each other, which nobody hears of while they last: their stays are
    /// not made at all rather than made and passed by at delivery.
    /// </summary>
    private bool HeardStaying(in ColliderPair pair) => HearsStays(ById(pair.IdA)) || HearsStays(ById(pair.IdB));

    private static bool HearsStays(Collider c)
    {
        const uint stay = (uint)PhysicsMessages.TriggerStay;
        if ((c.GameObject.MessagesWanted & stay) != 0) return true;
        return c.BoundRigidbody is { } rb && (rb.GameObject.MessagesWanted & stay) != 0;
    }

    private bool Alive(in ColliderPair pair) => InWorld(ById(pair.IdA), pair.IdA) && InWorld(ById(pair.IdB), pair.IdB);

    private static bool InWorld(Collider c, int id) => c.Registered && c.PhysicsId == id && c.Shape != null;

    /// <summary>Both sides of a pair, lower id first, one after the other; a side that left the world is told nothing.</summary>
    private void AddBoth(List<PhysicsMessage> into, PhysicsMessageKind kind, in ColliderPair pair)
    {
        Collider ca = ById(pair.IdA), cb = ById(pair.IdB);
        int a = InWorld(ca, pair.IdA) ? pair.IdA : 0;
        int b = InWorld(cb, pair.IdB) ? pair.IdB : 0;
        if (a != 0) into.Add(Message(kind, ca, a, cb, b));
        if (b != 0)
        {
            PhysicsMessage second = Message(kind, cb, b, ca, a);
            second.SecondOfContact = a != 0;
            into.Add(second);
        }
    }

    private static PhysicsMessage Message(PhysicsMessageKind kind, Collider self, int selfId, Collider other, int otherId) => new()
    {
        Kind = kind,
        Self = self,
        SelfBody = self.BoundRigidbody,
        Other = other,
        OtherBody = other.BoundRigidbody,
        SelfId = selfId,
        OtherId = otherId,
    };

    private bool DroppedAtEnter(long key)
    {
        for (int i = 0; i < _droppedEnters.Count; i++)
            if (_droppedEnters[i] == key) return true;
        return false;
    }

    /// <summary>
    /// Nobody heard of this contact: the exit its end would bring is not sent either (for a trigger pair when the
    /// pairs are next compared, for a collision the exit already waiting for the side still in the world).
    /// </summary>
    private void ForgetDropped(in PhysicsMessage m)
    {
        if (m.SelfId == 0 || m.OtherId == 0) return;
        if (m.Kind == PhysicsMessageKind.TriggerEnter)
        {
            int lo = Math.Min(m.SelfId, m.OtherId), hi = Math.Max(m.SelfId, m.OtherId);
            _droppedEnters.Add(((long)lo << 32) | (uint)hi);
        }
        else if (m.Kind == PhysicsMessageKind.CollisionEnter)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var e = _pending[i];
                if (e.Kind != PhysicsMessageKind.CollisionExit) continue;
                if ((ReferenceEquals(e.Self, m.Self) && ReferenceEquals(e.Other, m.Other)) || (ReferenceEquals(e.Self, m.Other) && ReferenceEquals(e.Other, m.Self)))
                    _pending.RemoveAt(i);
            }
        }
    }

    /// <summary>It was in the world when its message was made and has left since: a handler switched it off.</summary>
    private static bool SwitchedOff(Collider c, int id) => id != 0 && !InWorld(c, id);

    private static bool IsExit(PhysicsMessageKind kind) => kind is PhysicsMessageKind.TriggerExit or PhysicsMessageKind.CollisionExit;

    /// <summary>
    /// Every message of the step, collected before the first is sent, in a fixed order; exits caused by removals
    /// come first, from the step before. A handler may switch objects off (deactivate, disable, remove a collider),
    /// and the rest of the delivery honours it:
    /// <list type="bullet">
    /// <item>both entries of one contact (an enter or stay, trigger or collision) are delivered, even when the first
    /// entry's handler switches the other side off, so each side hears of the contact that switched it off;</item>
    /// <item>a receiver or sender switched off by a handler takes part in no later contact of the step: every later
    /// enter and stay that involves it is dropped for both sides;</item>
    /// <item>an exit still reaches a side that is in the world, whatever became of the other side; a receiver switched
    /// off gets no exit.</item>
    /// </list>
    /// An enter dropped this way is never followed by its exit: the side still in the world hears nothing of that
    /// contact at all. Main thread, inside the fixed step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver()
    {
        if (_pending.Count > 0)
        {
            // Made earlier: only what a handler of this delivery switches off counts as switched off.
            for (int i = 0; i < _pending.Count; i++)
            {
                var m = _pending[i];
                m.SelfId = InWorld(m.Self, m.SelfId) ? m.SelfId : 0;
                _pending[i] = m;
            }
            _messages.InsertRange(0, _pending);
            _pending.Clear();
        }
        // The pairs were compared before this delivery: what the last one dropped has been left out.
        _droppedEnters.Clear();
        if (_messages.Count == 0) return;
        try
        {
            bool dropped = false;
            for (int i = 0; i < _messages.Count; i++)
            {
                var m = _messages[i];
                if (IsExit(m.Kind))
                {
                    if (SwitchedOff(m.Self, m.SelfId)) continue;
                }
                else
                {
                    if (!m.SecondOfContact)
                    {
                        dropped = SwitchedOff(m.Self, m.SelfId) || SwitchedOff(m.Other, m.OtherId);
                        if (dropped) ForgetDropped(in m);
                    }
                    if (dropped) continue;
                }
                var go = m.Self.GameObject;
                if (!go.IsDestroyed) DeliverTo(go, in m);
                if (m.SelfBody != null && !ReferenceEquals(m.SelfBody.GameObject, go) && !m.SelfBody.GameObject.IsDestroyed)
                    DeliverTo(m.SelfBody.GameObject, in m);
            }
        }
        finally
        {
            _messages.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverTo(GameObject go, in PhysicsMessage m)
    {
        uint wanted = (uint)(m.Kind switch
        {
            PhysicsMessageKind.TriggerEnter => PhysicsMessages.TriggerEnter,
            PhysicsMessageKind.TriggerStay => PhysicsMessages.TriggerStay,
            PhysicsMessageKind.TriggerExit => PhysicsMessages.TriggerExit,
            PhysicsMessageKind.CollisionEnter => PhysicsMessages.CollisionEnter,
            _ => PhysicsMessages.CollisionExit,
        });
        if ((go.MessagesWanted & wanted) == 0) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.ComponentAt(i);
            // Only classes that implement the handler hear of it.
            if ((comp.Info.Receives & wanted) == 0 || comp.IsDestroyed) continue;
            try
            {
                switch (m.Kind)
                {
                    case PhysicsMessageKind.TriggerEnter: ((ITriggerEnterHandler)comp).OnTriggerEnter(m.Other); break;
                    case PhysicsMessageKind.TriggerStay: ((ITriggerStayHandler)comp).OnTriggerStay(m.Other); break;
                    case PhysicsMessageKind.TriggerExit: ((ITriggerExitHandler)comp).OnTriggerExit(m.Other); break;
                    case PhysicsMessageKind.CollisionEnter:
                        ((ICollisionEnterHandler)comp).OnCollisionEnter(Fill(in m));
                        break;
                    case PhysicsMessageKind.CollisionExit:
                        ((ICollisionExitHandler)comp).OnCollisionExit(Fill(in m));
                        break;
                }
            }
            catch (Exception e)
            {
                ComponentRegistry.Report(comp, m.Kind.ToString(), e);
            }
        }
    }

    private Collision Fill(in PhysicsMessage m)
    {
        _collision.Collider = m.Other;
        _collision.Rigidbody = m.OtherBody;
        return _collision;
    }

    private void ResetMessages()
    {
        _triggers.Reset();
        _contacts.Clear();
        _contactEvents.Clear();
        _messages.Clear();
        _pending.Clear();
        _droppedEnters.Clear();
        _byId.Clear();
        _departed.Clear();
    }
}
