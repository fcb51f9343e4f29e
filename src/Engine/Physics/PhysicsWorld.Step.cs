/*
 * Advances the simulation by one step and reports what touched or overlapped. Step moves bodies
 * and resolves their contacts, then compares this step's trigger overlaps with the last ones; both
 * become queued events that Dispatch hands to component hooks once motion is done. Contacts live
 * on each body: found while one step resolves, read for events, then used once more early in the
 * next step before being cleared. Colliders are remembered with their registration number, so one
 * disabled and enabled again counts as new. The candidate list is shared, and each gathering
 * overwrites the last.
 */
using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
        Contact,
    }

    /// <summary>
    /// A queued hook call. For the trigger kinds A is the trigger and B the collider in it; for
    /// Contact A is the receiver, and only then are Point, Normal and Depth filled in.
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        /// <summary>
        /// Registration numbers as they stood when the event was queued. Dispatch compares them
        /// with the current ones, since an earlier hook may have disabled or re-enabled either
        /// collider.
        /// </summary>
        public int RegistrationA;
        public int RegistrationB;
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
    }

    private struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
        public long Key;
    }

    /// <summary>
    /// Waiting hook calls in delivery order. Exits from EndPairsOf can land here between steps,
    /// ahead of the next step's events, so a collider disabled and re-enabled has its exit queued
    /// before its new enter.
    /// </summary>
    private readonly List<PhysicsEvent> _events = [];
    /// <summary>
    /// Overlaps from the last search; _pairKeys holds the same keys for quick lookup, so the two
    /// must change together. The _next twins are filled during a search and swapped in at its end,
    /// which reuses their storage.
    /// </summary>
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _nextPairs = [];
    private HashSet<long> _pairKeys = [];
    private HashSet<long> _nextPairKeys = [];
    /// <summary>
    /// Length of the current step, set by Step before the solver runs. SolveVelocity divides by it,
    /// so it must stay above zero.
    /// </summary>
    private float _stepDelta = 0.02f;

    /// <summary>
    /// One physics step: kinematic moves, then for each dynamic body velocity, the last step's contacts, motion and
    /// contact resolution; then trigger overlaps; then the trigger and contact hooks, collected first and called after.
    /// </summary>
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f))
            return;
        _stepDelta = dt;
        FlushSync();
        Simulate(dt);
        FlushSync();
        FindTriggerPairs();
        CollectContactEvents();
        Dispatch();
    }

    // ---------------------------------------------------------------- bodies

    private void Simulate(float dt)
    {
        // Kinematic bodies move first and are flushed, so dynamic bodies meet them at their new
        // pose whatever the order in _bodies.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic)
            {
                body.ApplyKinematicMoves();
                body.Contacts.Clear();
            }
        }
        FlushSync();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic)
                continue;
            body.IntegrateVelocity(dt, Gravity);
            // Last step's touches still hold (the body has not moved since), so speed into them goes before moving:
            // that is what keeps a resting body still instead of sinking and popping out every step.
            var contacts = body.Contacts;
            for (int k = 0; k < contacts.Count; k++)
            {
                var contact = contacts[k];
                // Since the last step a collider may have been disabled, re-enabled or made a
                // trigger; such a touch must no longer hold the body.
                if (IsLive(contact.Self, contact.SelfRegistration) && IsLive(contact.Other, contact.OtherRegistration) && !contact.Other.IsTrigger)
                    SolveVelocity(body, DynamicBodyOf(contact.Other, body), contact.Normal, contact.Gap);
            }
            // Emptied before moving, so the contacts recorded below, and their deepest depth,
            // belong to this step alone.
            contacts.Clear();
            body.IntegratePose(dt);
            SyncBody(body);
            // A push out of one collider can drive the body into another, hence several passes. A
            // pass that pushed nothing left the poses alone, so another would learn nothing new.
            // Contacts are recorded only inside these passes.
            for (int pass = 0; pass < SolverIterations; pass++)
            {
                if (!ResolveBody(body))
                    break;
            }
        }
    }

    /// <summary>Finds what the body's colliders touch, pushes them out of what they penetrate and stops their speed into it; true when anything was pushed.</summary>
    private bool ResolveBody(Rigidbody body)
    {
        bool pushed = false;
        float offset = ContactOffset;
        var colliders = body.Colliders;
        for (int ci = 0; ci < colliders.Count; ci++)
        {
            var self = colliders[ci];
            // Triggers do not push, and terrain and mesh colliders are tested only as the other
            // side, so a body made up of just these finds no contacts of its own.
            if (!self.IsRegistered || self.IsTrigger || self is TerrainCollider || self.Shape.Kind == ShapeKind.Mesh)
                continue;
            // Grown by the contact offset so that near but not overlapping colliders are found
            // too. A push does not refresh this list, though each separation is measured from the
            // current shape; the next pass gathers again.
            GatherCandidates(self.CachedBounds.Expanded(offset));
            for (int i = 0; i < _candidates.Count; i++)
            {
                var other = _byId[_candidates[i]];
                if (other is null || other == self || other.IsTrigger || other.Body == body || !other.IsRegistered)
                    continue;
                float sep = other.Shape.Kind == ShapeKind.Mesh
                    ? ((MeshCollider)other).Separation(self.Shape, offset, out var normal, out var point)
                    : ShapeMath.Separation(self.Shape, other.Shape, out normal, out point);
                if (sep > offset)
                    continue;
                pushed |= Touch(body, self, other, normal, sep, point);
            }
            // Terrain is not kept in the grid, so it is checked here, with a bounds test to skip
            // the finer one.
            for (int i = 0; i < _terrains.Count; i++)
            {
                var terrain = _terrains[i];
                if (!terrain.ComputeBounds().Expanded(offset).Intersects(self.CachedBounds))
                    continue;
                float sep = terrain.Separation(self.Shape, offset, out var normal, out var point);
                if (sep > offset)
                    continue;
                pushed |= Touch(body, self, terrain, normal, sep, point);
            }
        }
        return pushed;
    }

    /// <summary>
    /// Records the touch, pushes overlapping bodies apart, then corrects velocity. Only real
    /// overlap returns true: a separation of 0.004 is remembered as gap 0.004 and moves nothing,
    /// while -0.03 gives depth 0.03 and gap 0.
    /// </summary>
    private bool Touch(Rigidbody body, Collider self, Collider other, Vector3 normal, float separation, Vector3 point)
    {
        Remember(body, self, other, normal, point, MathF.Max(0f, -separation), MathF.Max(0f, separation));
        var otherBody = DynamicBodyOf(other, body);
        bool pushed = false;
        if (separation < 0f)
        {
            // Each side moves in proportion to its inverse mass. With masses 1 and 3 the share is
            // 1 / (1 + 1/3) = 0.75, so an overlap of 0.04 moves this body 0.03 and the other 0.01.
            // With no dynamic body opposite, the share is 1.
            float inverseSelf = 1f / body.Mass;
            float inverseOther = otherBody is null ? 0f : 1f / otherBody.Mass;
            float share = inverseSelf / (inverseSelf + inverseOther);
            float depth = -separation;
            body.Transform.Position += normal * (depth * share);
            SyncBody(body);
            if (otherBody is not null)
            {
                otherBody.Transform.Position -= normal * (depth * (1f - share));
                SyncBody(otherBody);
            }
            pushed = true;
        }
        SolveVelocity(body, otherBody, normal, MathF.Max(0f, separation));
        return pushed;
    }

    /// <summary>
    /// Removes the part of the relative velocity that would carry the body past the surface within the next step
    /// (it may still close <paramref name="gap"/>, so nothing hovers at the contact offset), and takes some sliding
    /// speed off as friction.
    /// </summary>
    private void SolveVelocity(Rigidbody body, Rigidbody? otherBody, Vector3 normal, float gap)
    {
        float inverseSelf = 1f / body.Mass;
        float inverseOther = otherBody is null ? 0f : 1f / otherBody.Mass;
        float inverseSum = inverseSelf + inverseOther;
        var otherVelocity = otherBody?.Velocity ?? Vector3.Zero;
        var relative = body.Velocity - otherVelocity;
        // The normal points towards this body, so a negative approach means closing in. A gap of
        // 0.01 and a step of 0.02 allow -0.5: an approach of -2 is slowed to -0.5, which just
        // closes the gap in one step.
        float approach = Vector3.Dot(relative, normal);
        float allowed = -gap / _stepDelta;
        if (approach >= allowed)
            return;
        // Excess speed over summed inverse mass gives the impulse, applied in opposite directions
        // to the two sides. For mass 2 against a fixed surface, an excess of 1.5 gives j = 1.5 /
        // 0.5 = 3, and 3 * 0.5 takes off exactly 1.5.
        float j = (allowed - approach) / inverseSum;
        var selfVelocity = body.Velocity + normal * (j * inverseSelf);
        otherVelocity -= normal * (j * inverseOther);
        relative = selfVelocity - otherVelocity;
        var tangent = relative - normal * Vector3.Dot(relative, normal);
        float slide = tangent.Length();
        if (slide > 1e-9f && Friction > 0f)
        {
            // The first term would stop the slide completely, so friction cannot reverse it; the
            // second limits it by the pressing impulse. With Friction 0.6, j = 3 and inverse sum
            // 0.5, a slide of 0.4 needs 0.8 and stops, while a slide of 5 gets 1.8 and loses 0.9.
            float jt = MathF.Min(slide / inverseSum, Friction * j);
            var dir = tangent / slide;
            selfVelocity -= dir * (jt * inverseSelf);
            otherVelocity += dir * (jt * inverseOther);
        }
        body.Velocity = selfVelocity;
        if (otherBody is not null)
            otherBody.Velocity = otherVelocity;
    }

    /// <summary>
    /// Null stands for a collider without a body, or whose body is kinematic, unregistered or the
    /// same one. Callers then treat the other side as immovable, with inverse mass 0 and zero
    /// velocity.
    /// </summary>
    private static Rigidbody? DynamicBodyOf(Collider other, Rigidbody self)
    {
        var b = other.Body;
        return b is not null && b != self && b.IsRegistered && !b.IsKinematic ? b : null;
    }

    /// <summary>
    /// Keeps one entry per collider pair, so repeated passes over a touch yield one contact. Gap is
    /// overwritten, so the next step starts from the latest separation measured.
    /// </summary>
    private static void Remember(Rigidbody body, Collider self, Collider other, Vector3 normal, Vector3 point, float depth, float gap)
    {
        var contacts = body.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Self != self || contacts[i].Other != other)
                continue;
            // Later passes refine the normal; the depth reported is the deepest seen this step.
            var c = contacts[i];
            c.Normal = normal;
            c.Point = point;
            c.Depth = MathF.Max(c.Depth, depth);
            c.Gap = gap;
            contacts[i] = c;
            return;
        }
        contacts.Add(new BodyContact
        {
            Self = self,
            Other = other,
            SelfRegistration = self.Registration,
            OtherRegistration = other.Registration,
            Normal = normal,
            Point = point,
            Depth = depth,
            Gap = gap,
        });
    }

    /// <summary>
    /// Refreshes shapes and grid entries at once instead of queuing them, because the solver reads
    /// them straight after a move.
    /// </summary>
    private void SyncBody(Rigidbody body)
    {
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsRegistered)
                Sync(c);
        }
    }

    // ---------------------------------------------------------------- triggers

    private void FindTriggerPairs()
    {
        _nextPairs.Clear();
        _nextPairKeys.Clear();
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trigger = _triggers[ti];
            GatherCandidates(trigger.CachedBounds);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var other = _byId[_candidates[i]];
                // Triggers do not pair with each other, and meshes are left out. Terrain never
                // appears here, as it is not in the grid.
                if (other is null || other == trigger || other.IsTrigger || other.Shape.Kind == ShapeKind.Mesh)
                    continue;
                if (trigger.Body is not null && trigger.Body == other.Body)
                    continue;
                if (!ShapeMath.Overlaps(trigger.Shape, other.Shape))
                    continue;
                // Trigger in the high half, other in the low half: registrations 3 and 7 give 3 *
                // 2^32 + 7. The uint cast stops sign extension from spilling into the high half.
                // Proxy ids would not do, because they are reused.
                long key = ((long)trigger.Registration << 32) | (uint)other.Registration;
                if (!_nextPairKeys.Add(key))
                    continue;
                _nextPairs.Add(new TriggerPair { Trigger = trigger, Other = other, Key = key });
                // A new pair gets Enter and Stay in the same step; a known one gets only Stay.
                if (!_pairKeys.Contains(key))
                    AddEvent(EventKind.Enter, trigger, other);
                AddEvent(EventKind.Stay, trigger, other);
            }
        }
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (!_nextPairKeys.Contains(pair.Key))
                AddEvent(EventKind.Exit, pair.Trigger, pair.Other);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairKeys, _nextPairKeys) = (_nextPairKeys, _pairKeys);
    }

    /// <summary>A collider leaving the world ends its trigger pairs now; the exits go out with the current or next dispatch.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Trigger != c && pair.Other != c)
                continue;
            // Pair and key go together, so the next search does not report this exit again. The
            // last entry fills the hole; walking backwards means it has already been checked.
            _pairKeys.Remove(pair.Key);
            _pairs[i] = _pairs[^1];
            _pairs.RemoveAt(_pairs.Count - 1);
            AddEvent(EventKind.Exit, pair.Trigger, pair.Other);
        }
    }

    private void AddEvent(EventKind kind, Collider a, Collider b) => _events.Add(new PhysicsEvent
    {
        Kind = kind,
        A = a,
        B = b,
        RegistrationA = a.Registration,
        RegistrationB = b.Registration,
    });

    // ---------------------------------------------------------------- contacts and dispatch

    private void CollectContactEvents()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var contacts = _bodies[i].Contacts;
            for (int k = 0; k < contacts.Count; k++)
            {
                var c = contacts[k];
                _events.Add(new PhysicsEvent
                {
                    Kind = EventKind.Contact,
                    A = c.Self,
                    B = c.Other,
                    RegistrationA = c.SelfRegistration,
                    RegistrationB = c.OtherRegistration,
                    Point = c.Point,
                    Normal = c.Normal,
                    Depth = c.Depth,
                });
                // A kinematic body does not look for its own contacts, so it hears of them from the dynamic side.
                if (c.Other.Body is { IsKinematic: true, IsRegistered: true })
                {
                    // Self and Other swap, so the normal is negated to keep pointing from Other to
                    // Self. A dynamic body gets no such copy because it searches for its own
                    // contacts.
                    _events.Add(new PhysicsEvent
                    {
                        Kind = EventKind.Contact,
                        A = c.Other,
                        B = c.Self,
                        RegistrationA = c.OtherRegistration,
                        RegistrationB = c.SelfRegistration,
                        Point = c.Point,
                        Normal = -c.Normal,
                        Depth = c.Depth,
                    });
                }
            }
        }
    }

    private void Dispatch()
    {
        try
        {
            // Hooks may disable colliders, which appends exits to this list; walking by index delivers those too.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.Enter:
                    case EventKind.Stay:
                        if (!IsLive(e.A, e.RegistrationA) || !IsLive(e.B, e.RegistrationB))
                            continue;
                        Deliver(e.A, e.Kind, e.B, default);
                        // The first delivery may have disabled either collider, so both are
                        // checked again before the other side is told.
                        if (IsLive(e.A, e.RegistrationA) && IsLive(e.B, e.RegistrationB))
                            Deliver(e.B, e.Kind, e.A, default);
                        break;
                    case EventKind.Exit:
                        // No liveness check here: an exit may be queued precisely because a
                        // collider left the world.
                        Deliver(e.A, e.Kind, e.B, default);
                        Deliver(e.B, e.Kind, e.A, default);
                        break;
                    default:
                        if (!IsLive(e.A, e.RegistrationA) || !IsLive(e.B, e.RegistrationB))
                            continue;
                        Deliver(e.A, e.Kind, e.B, new Contact(e.A, e.B, e.Point, e.Normal, e.Depth));
                        break;
                }
            }
        }
        finally
        {
            // Runs even when an exception escapes, so delivered events are not repeated next step.
            _events.Clear();
        }
    }

    /// <summary>
    /// Calls the collider's own object, then its body's object if that is another one, so
    /// components beside the Rigidbody hear of touches on child colliders.
    /// </summary>
    private void Deliver(Collider target, EventKind kind, Collider other, in Contact contact)
    {
        var obj = target.SceneObject;
        DeliverTo(obj, kind, other, contact);
        var body = target.Body;
        if (body is not null && body.SceneObject != obj)
            DeliverTo(body.SceneObject, kind, other, contact);
    }

    private void DeliverTo(SceneObject obj, EventKind kind, Collider other, in Contact contact)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        // Hooks may change the component list. The count taken up front leaves out components
        // appended during this event, and the second bound keeps the index valid after removals.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter:
                        c.OnTriggerEnter(other);
                        break;
                    case EventKind.Stay:
                        c.OnTriggerStay(other);
                        break;
                    case EventKind.Exit:
                        c.OnTriggerExit(other);
                        break;
                    default:
                        c.OnContactStay(contact);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A throwing hook is reported and the loop goes on, so the remaining components
                // and events still get their calls.
                Host.ReportHookException(ex, c, HookName(kind));
            }
        }
    }

    private static string HookName(EventKind kind) => kind switch
    {
        EventKind.Enter => "trigger enter",
        EventKind.Stay => "trigger stay",
        EventKind.Exit => "trigger exit",
        _ => "contact stay",
    };
}
