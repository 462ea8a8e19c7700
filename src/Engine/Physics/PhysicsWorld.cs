using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;

namespace Timberstead.Engine.Physics;

// The marks of the collision step. Instead of clearing a flag on every record, each pass compares a record's mark with
// a counter of the world that only grows, so "set this step" is one comparison and forgetting is free.
// - _stepMark grows at every sync (each step's, and each explicit SyncTransforms). Rigidbody.MoveMark == it: the body
//   was moved this step. BodyState.StepMark == it: the body is already in this step's list of bodies.
//   BodyState.PushedMark == it: push-out moved the body this step (the later push-out passes take the bodies the first
//   pass pushed, and the pushed ones are filed again and look for their pairs again).
// - _pairMark grows at every pair search, and "_pairMark + 1" names the next search before it starts.
//   ColliderState.ChangedPairMark == the search: the collider's shape, body or part changed before that search, so its
//   pairs are tested again (a pair of two unchanged colliders stands as it stood). BodyState.GatheredPairMark == the
//   search: the body's neighbours were gathered afresh, so all its pairs are tested. Pair.Seen == the search: the pair
//   was found by it (a pair neither seen nor standing exits).
// - _queryMark grows at every look into the grid; ColliderState.QueryMark == it: the collider, which sits in every
//   cell it covers, was already taken by this look.

/// <summary>
/// The collision step of a scene, run after the physics-step hooks of every fixed step: move the bodies, push dynamic
/// bodies out of solid colliders, find the overlapping pairs, then send the enter and exit events of what changed.
/// Queries (ray casts, sphere overlaps) see colliders where the last step (or <see cref="SyncTransforms"/>) found them;
/// colliders switched on since then are included at once.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>Shapes closer than this count as touching, so a body resting on the ground stays in contact.</summary>
    public const float ContactOffset = 0.01f;

    private const int ResolveIterations = 2;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _moved = new();
    private readonly List<BodyState> _stepBodies = new();
    private readonly List<Neighbour> _reachable = new();
    private readonly List<Collider> _ownerScratch = new();
    private readonly List<ColliderState> _candidates = new();
    private readonly List<Component> _handlers = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<PairEvent> _pendingExits = new();
    private readonly List<RaycastHit> _rayScratch = new();
    private readonly SpatialHash _hash = new();
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<PairEvent> _enters = new();
    private readonly List<BodyState> _pushedFirst = new();
    private int _pairMark;
    private int _queryMark;
    private int _stepMark;
    private int _movedCount;
    private bool _registeredSinceSync;

    /// <summary>Colliders currently registered (enabled and active).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies currently registered (enabled and active).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Grid cells kept, empty ones included (they are let go once no body watches them).</summary>
    internal int KeptCellCount => _hash.KeptCellCount;

    /// <summary>Overlapping pairs as of the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>
    /// While an enter or exit event is being handed out, the collider on the receiving side of it (which may belong to a
    /// child of the handler's object, since events also reach the body's object); null between events.
    /// </summary>
    public Collider? EventCollider { get; private set; }

    /// <summary>Runs after the game's own physics-step hooks.</summary>
    public override int Order => 100;

    /// <inheritdoc />
    protected internal override void FixedStep() => Step(Clock.FixedDeltaTime);

    /// <summary>One collision step of the given length (the scene runs it every fixed step).</summary>
    public void Step(float deltaTime)
    {
        MoveAndSync(deltaTime);
        GatherAndResolve();
        FindPairs();
        CollectEvents();
        DispatchEvents();
    }

    /// <summary>
    /// Brings every collider's world shape and grid cells up to date with the transforms as they stand now. Only what
    /// changed is looked at: a collider without a body is rebuilt when its transforms or settings were written since
    /// (its transform tells it), and the colliders of bodies are looked at every step.
    /// </summary>
    public void SyncTransforms() => Sync(moveBy: null);

    /// <summary>
    /// Moves every body by its velocity and brings the colliders up to date, in one pass: a body is moved when its
    /// first collider is looked at, while its data is at hand. Bodies none of whose colliders take part are moved
    /// after the pass; as no collider belongs to them, the shapes built stand.
    /// </summary>
    private void MoveAndSync(float deltaTime)
    {
        _movedCount = 0;
        Sync(deltaTime);
        if (_movedCount == _bodies.Count) return;
        foreach (var body in _bodies) Move(body, deltaTime);
    }

    private void Sync(float? moveBy)
    {
        _registeredSinceSync = false;
        _stepMark++;
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Queued = false;
            if (c.World != this || c.BodyListIndex >= 0) continue;
            if (c.FindBody() is not null) AddToBodyList(c);
            else Refresh(c, null);
        }

        _moved.Clear();
        _stepBodies.Clear();
        var at = 0;
        while (at < _bodyColliders.Count)
        {
            var c = _bodyColliders[at];
            var body = c.FindBody();
            if (body is null)
            {
                RemoveFromBodyList(c);
                Refresh(c, null);
                continue;
            }

            at++;
            if (moveBy is { } dt) Move(body, dt);
            if (!Refresh(c, body)) continue;
            var state = body.State!;
            if (state.StepMark != _stepMark)
            {
                state.StepMark = _stepMark;
                state.ClearStepColliders();
                _stepBodies.Add(state);
            }

            Debug.Assert(c.State!.Owner == state, "a step collider's record names the body whose list it is in");
            state.AddStepCollider(c.State!);
        }
    }

    /// <summary>Rebuilds one collider's shape and cells if anything changed; false when it takes no part now.</summary>
    private bool Refresh(Collider collider, Rigidbody? body)
    {
        // The body's state is made before its colliders', so that each lies beside the first of them.
        BodyState? owner = null;
        if (body is not null)
        {
            owner = body.State ??= new BodyState(body);
            owner.Pushable = IsPushable(body);
            owner.Velocity = body.Velocity;
            owner.Position = body.Transform.Position;
        }

        var c = collider.State ??= new ColliderState(collider);

        // A collider handed from one body to another stays filed where it was: the neighbourhoods that hold it (the
        // old body's left it out as its own) are told to gather again.
        if (c.Owner != owner)
        {
            if (c.Eligible) _hash.Touch(c);
            c.ChangedPairMark = _pairMark + 1;
        }

        c.Owner = owner;
        if (!collider.IsActiveAndEnabled || (body is not null && !body.DetectCollisions))
        {
            Exclude(c);
            return false;
        }

        if (c.Eligible && !collider.Moved) return true;
        collider.Moved = false;
        if (!collider.TryGetShape(out c.Shape))
        {
            Exclude(c);
            return false;
        }

        c.Eligible = true;
        c.IsTrigger = collider.IsTrigger;
        c.ChangedPairMark = _pairMark + 1;
        _hash.Update(c, c.Shape.Bounds, reshaped: body is null);
        return true;
    }

    private void Exclude(ColliderState c)
    {
        // The shape is built afresh when the collider comes back, from the transforms as they stand then.
        c.Eligible = false;
        _hash.Remove(c);
    }

    /// <summary>Called by a collider whose shape must be built again; each is queued once until the next step.</summary>
    internal void NoteMoved(Collider c)
    {
        if (c.Queued || c.BodyListIndex >= 0) return;
        c.Queued = true;
        _moved.Add(c);
    }

    /// <summary>A body was added or removed: the colliders at and below it are looked at again.</summary>
    internal void OwnersChanged(Rigidbody body)
    {
        _ownerScratch.Clear();
        body.GameObject.GetComponentsInChildren(_ownerScratch, includeInactive: true);
        foreach (var c in _ownerScratch) c.MarkMoved();
        _ownerScratch.Clear();
    }

    private void AddToBodyList(Collider c)
    {
        if (c.State is { } state) _hash.Touch(state);
        c.BodyListIndex = _bodyColliders.Count;
        _bodyColliders.Add(c);
    }

    private void RemoveFromBodyList(Collider c)
    {
        if (c.State is { } state) _hash.Touch(state);
        RemoveAt(_bodyColliders, c.BodyListIndex, static (x, i) => x.BodyListIndex = i);
        c.BodyListIndex = -1;
    }

    /// <summary>
    /// Every collider a ray meets within a length, triggers included, nearest first; the list is cleared first.
    /// A ray that starts inside a collider meets it at distance 0. Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits)
    {
        hits.Clear();
        CastInto(origin, direction, maxDistance, hits);
        return hits.Count;
    }

    /// <summary>As the list overload, into a caller's span: the nearest hits that fit; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RaycastHit> hits)
    {
        _rayScratch.Clear();
        CastInto(origin, direction, maxDistance, _rayScratch);
        var n = Math.Min(hits.Length, _rayScratch.Count);
        for (var i = 0; i < n; i++) hits[i] = _rayScratch[i];
        _rayScratch.Clear();
        return n;
    }

    /// <summary>Every live collider that overlaps a sphere, added to a caller's list after clearing it; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        var probe = WorldShape.Capsule(center, 0f, MathF.Max(0f, radius));
        var candidates = Candidates(probe.Bounds);
        foreach (var c in candidates)
        {
            if (!c.Eligible || (!includeTriggers && c.Collider.IsTrigger) || !IsLiveNow(c)) continue;
            if (!Contacts.BoundsOverlap(probe.Bounds, c.Shape.Bounds, 0f)) continue;
            if (Contacts.Between(probe, c.Shape).Depth >= 0f) results.Add(c.Collider);
        }

        candidates.Clear();
        return results.Count;
    }

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.Moved = true;
        NoteMoved(c);
        _registeredSinceSync = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        if (c.BodyListIndex >= 0) RemoveFromBodyList(c);
        c.World = null;
        c.WorldIndex = -1;
        if (c.State is { } state)
        {
            state.Eligible = false;
            state.Owner = null;
            _hash.Remove(state);
        }

        EndPairsOf(c);
    }

    internal void Register(Rigidbody body)
    {
        if (body.World == this) return;
        body.World = this;
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.World != this) return;

        // A rider's body is destroyed and a new one made at every mount and dismount: the new one takes the old arrays.
        body.State?.ReleaseStepColliders();
        body.State?.ReleaseNear();
        RemoveAt(_bodies, body.WorldIndex, static (x, i) => x.WorldIndex = i);
        body.World = null;
        body.WorldIndex = -1;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }

    /// <summary>Moves a body by its velocity once this step; a body inside another moves after the one that carries it.</summary>
    private void Move(Rigidbody body, float dt)
    {
        if (body.MoveMark == _stepMark || body.World != this) return;
        body.MoveMark = _stepMark;
        _movedCount++;

        // Where the inner body's colliders stand depends on the outer body's pose.
        var outer = body.OuterBody();
        while (outer is not null && outer.World != this) outer = outer.OuterBody();
        if (outer is not null) Move(outer, dt);

        if (body.IsKinematic || !body.IsActiveAndEnabled) return;
        var v = body.Velocity;
        if (body.UseGravity)
        {
            v.Y += Rigidbody.Gravity * dt;
            body.Velocity = v;
        }

        var transform = body.Transform;
        if (v != Vector3.Zero) transform.Position += v * dt;
        var w = body.AngularVelocity;
        if (body.FreezeRotation || w == Vector3.Zero) return;
        var speed = w.Length();
        transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(transform.Rotation, Quaternion.CreateFromAxisAngle(w / speed, speed * dt)));
    }

    /// <summary>
    /// Brings every body's neighbours up to date (the solids and the triggers filed near its colliders as the step
    /// found them, its own left out) and pushes its solid colliders out of the solids among them, in one pass while its
    /// data is at hand; a second pass looks again only at bodies the first pushed, since only they can have come into
    /// something new. At the end, pushed bodies take their new positions and velocities, are filed again, and look
    /// again for their pairs.
    /// </summary>
    private void GatherAndResolve()
    {
        _hash.BeginStep();
        foreach (var body in _stepBodies)
        {
            RefreshNeighbours(body, _pairMark + 1);
            PushOut(body);
        }

        // The later passes look at the bodies the first pass pushed, in step order, and only at those.
        _pushedFirst.Clear();
        foreach (var body in _stepBodies)
        {
            if (body.PushedMark == _stepMark) _pushedFirst.Add(body);
        }

        for (var iteration = 1; iteration < ResolveIterations; iteration++)
        {
            foreach (var body in _pushedFirst) PushOut(body);
        }

        _pushedFirst.Clear();
        foreach (var body in _stepBodies)
        {
            if (body.PushedMark != _stepMark) continue;
            var rigidbody = body.Body;
            rigidbody.Transform.Position = body.Position;
            rigidbody.Velocity = body.Velocity;
            foreach (var c in body.StepColliders) _hash.Update(c, c.Shape.Bounds);
        }
    }

    /// <summary>The box around all of a body's colliders, widened by the contact offset.</summary>
    private static BoundingBox ReachOf(BodyState body)
    {
        var colliders = body.StepColliders;
        var min = colliders[0].Shape.Bounds.Min;
        var max = colliders[0].Shape.Bounds.Max;
        for (var i = 1; i < colliders.Length; i++)
        {
            min = Vector3.Min(min, colliders[i].Shape.Bounds.Min);
            max = Vector3.Max(max, colliders[i].Shape.Bounds.Max);
        }

        return Padded(new BoundingBox(min, max), ContactOffset);
    }

    /// <summary>Brings a body's neighbours up to date, noting when they were gathered again before the given pair search.</summary>
    private void RefreshNeighbours(BodyState body, int search)
    {
        if (_hash.RefreshNeighbours(body, ReachOf(body), ++_queryMark)) body.GatheredPairMark = search;
    }

    /// <summary>Pushes a dynamic body's solid colliders out of the solids near it; another dynamic body takes half of each push.</summary>
    private void PushOut(BodyState body)
    {
        if (!body.Pushable) return;
        var colliders = body.StepColliders;
        for (var k = 0; k < colliders.Length; k++)
        {
            var c = colliders[k];
            if (c.IsTrigger) continue;
            foreach (var n in body.NearSolids)
            {
                if (!n.MayTouch(c.Shape.Bounds, 0f)) continue;
                var o = n.Collider;
                if (o.IsTrigger || !o.Eligible || o.Owner == body) continue;
                if (!Contacts.BoundsOverlap(c.Shape.Bounds, o.Shape.Bounds, 0f)) continue;
                var contact = Contacts.Between(c.Shape, o.Shape, 0f);
                if (contact.Depth <= 0f) continue;
                if (o.Owner is { Pushable: true } other)
                {
                    Push(body, contact.Normal, contact.Depth * 0.5f);
                    Push(other, -contact.Normal, contact.Depth * 0.5f);
                }
                else
                {
                    Push(body, contact.Normal, contact.Depth);
                }
            }
        }
    }

    private static bool IsPushable(Rigidbody body) => !body.IsKinematic && body.IsActiveAndEnabled;

    private void Push(BodyState body, Vector3 normal, float depth)
    {
        var offset = normal * depth;
        body.Position += offset;
        body.PushedMark = _stepMark;
        foreach (var c in body.StepColliders)
        {
            c.Shape = c.Shape.Moved(offset);
            c.ChangedPairMark = _pairMark + 1;
        }

        // Take away the velocity into the surface, so that a body pressed against something does not gather speed.
        var v = body.Velocity;
        var into = Vector3.Dot(v, normal);
        if (into < 0f) body.Velocity = v - normal * into;
    }

    /// <summary>
    /// Finds this step's overlapping pairs and queues the events of what changed: a pair seen again keeps its entry
    /// (one dictionary look-up), a new or changed pair enters, and a pair not seen this step exits and is dropped.
    /// </summary>
    private void FindPairs()
    {
        var mark = ++_pairMark;
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        foreach (var body in _stepBodies)
        {
            // A body pushed since its neighbours were filed looks again where it stands now (its cells tell it whether
            // anything changed), and takes every pair, as the others' lists may not hold it there.
            var pushed = body.PushedMark == _stepMark;
            if (pushed) RefreshNeighbours(body, mark);
            var colliders = body.StepColliders;
            var near = body.NearAll;
            if (colliders.Length > 1)
            {
                // Several colliders (a backpack of pieces): first keep the neighbours within reach of any of them.
                var reach = ReachOf(body);
                _reachable.Clear();
                foreach (ref readonly var n in near)
                {
                    if (n.MayTouch(reach, 0f)) _reachable.Add(n);
                }

                near = CollectionsMarshal.AsSpan(_reachable);
            }

            var gathered = body.GatheredPairMark == mark;
            for (var k = 0; k < colliders.Length; k++)
            {
                var c = colliders[k];
                var all = gathered || c.ChangedPairMark == mark;
                foreach (var n in near)
                {
                    // Decided from the neighbour's own record, so that one left to the other side is not looked at.
                    if (!pushed && n.LooksFromItsSide(c)) continue;

                    // Two colliders that both stand as they stood at the last search touch as they touched then.
                    if (!all && !(n.Moving && n.Collider.ChangedPairMark == mark)) continue;
                    if (n.MayTouch(c.Shape.Bounds, ContactOffset)) NotePair(c, n.Collider, mark, pushed);
                }
            }
        }

        _reachable.Clear();
    }

    private void NotePair(ColliderState c, ColliderState o, int mark, bool fromBothSides)
    {
        if (o == c || !o.Eligible || o.Owner == c.Owner) return;
        if (!fromBothSides && o.Owner is not null && o.Id < c.Id) return; // found from the other body's side
        if (!Contacts.BoundsOverlap(c.Shape.Bounds, o.Shape.Bounds, ContactOffset)) return;
        if (!Contacts.Touching(c.Shape, o.Shape, ContactOffset)) return;
        var (a, b) = c.Id < o.Id ? (c, o) : (o, c);
        Debug.Assert(a.Id < b.Id && a.Owner != b.Owner, "a pair joins two colliders of different owners, the smaller id first");
        var now = new Pair(a, b, a.StepBody, b.StepBody, a.IsTrigger || b.IsTrigger) { Seen = mark };
        var key = PairKey(a.Id, b.Id);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (existed)
        {
            if (slot.Seen == mark) return;
            if (slot.SameAs(now))
            {
                slot.Seen = mark;
                return;
            }

            AddExits(_events, key, slot);
        }

        slot = now;
        _enters.Add(new PairEvent(key, now, true, true));
    }

    private void CollectEvents()
    {
        var mark = _pairMark;
        foreach (var (key, old) in _pairs)
        {
            Debug.Assert(key == PairKey(old.A.Id, old.B.Id) && old.A.Id < old.B.Id, "a pair is kept under the key of its two ids");
            if (old.Seen == mark || Stood(old, mark)) continue;
            AddExits(_events, key, old);
            _pairs.Remove(key);
        }

        foreach (var e in _enters)
        {
            _events.Add(e);
            _events.Add(new PairEvent(e.Key, e.Pair, false, true));
        }

        _enters.Clear();
    }

    /// <summary>A pair not tested by this search stands while both its colliders stand as they did and still take part.</summary>
    private static bool Stood(in Pair pair, int mark) =>
        pair.A.ChangedPairMark != mark && pair.B.ChangedPairMark != mark && pair.A.Eligible && pair.B.Eligible;

    private static void AddExits(List<PairEvent> into, long key, in Pair pair)
    {
        if (pair.EnteredA) into.Add(new PairEvent(key, pair, true, false));
        if (pair.EnteredB) into.Add(new PairEvent(key, pair, false, false));
    }

    private void EndPairsOf(Collider collider)
    {
        if (collider.State is not { } c) return;
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            AddExits(_pendingExits, key, pair);
            _pairs.Remove(key);
        }
    }

    private void DispatchEvents()
    {
        // Callbacks may switch colliders off or destroy objects: each one is checked again just before it is called.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Enter)
            {
                if (!Stands(e)) continue;
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, e.Key);
                if (e.SelfIsA) pair.EnteredA = true;
                else pair.EnteredB = true;
            }

            CollectHandlers(e);
            EventCollider = e.Self;
            for (var h = 0; h < _handlers.Count; h++)
            {
                if (e.Enter && !Stands(e)) break;
                var handler = _handlers[h];
                if (handler.IsDestroyed) continue;
                Invoke(handler, e);
            }

            EventCollider = null;
            _handlers.Clear();
        }

        _events.Clear();
    }

    private bool Stands(in PairEvent e)
    {
        if (!_pairs.TryGetValue(e.Key, out var pair) || !pair.SameAs(e.Pair)) return false;
        return IsLiveNow(pair.A) && IsLiveNow(pair.B);
    }

    private static bool IsLiveNow(ColliderState c)
    {
        if (!c.Collider.IsActiveAndEnabled) return false;
        var body = c.StepBody;
        return body is null || (body.DetectCollisions && !body.IsDestroyed);
    }

    private void CollectHandlers(in PairEvent e)
    {
        var self = e.Self.GameObject;
        AddHandlers(self, e.Pair.Trigger);
        var bodyObject = e.SelfBody?.GameObject;
        if (bodyObject is not null && bodyObject != self) AddHandlers(bodyObject, e.Pair.Trigger);
    }

    private void AddHandlers(GameObject o, bool trigger)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (trigger ? c is ITriggerHandler : c is ICollisionHandler) _handlers.Add(c);
        }
    }

    private static void Invoke(Component handler, in PairEvent e)
    {
        try
        {
            if (e.Pair.Trigger)
            {
                var h = (ITriggerHandler)handler;
                if (e.Enter) h.OnTriggerEnter(e.Other);
                else h.OnTriggerExit(e.Other);
            }
            else
            {
                var h = (ICollisionHandler)handler;
                var collision = new Collision(e.Other, e.OtherBody);
                if (e.Enter) h.OnCollisionEnter(collision);
                else h.OnCollisionExit(collision);
            }
        }
        catch (Exception ex)
        {
            var hook = e.Pair.Trigger ? (e.Enter ? "OnTriggerEnter" : "OnTriggerExit") : (e.Enter ? "OnCollisionEnter" : "OnCollisionExit");
            Log.Exception($"{handler.GetType().Name}.{hook} on '{handler.GameObject.Name}'", ex);
        }
    }

    private void CastInto(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits)
    {
        if (!(maxDistance >= 0f)) return;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return;
        direction /= length;
        var end = origin + direction * (float.IsFinite(maxDistance) ? maxDistance : 1e6f);
        var box = new BoundingBox(Vector3.Min(origin, end), Vector3.Max(origin, end));
        var candidates = Candidates(box);
        foreach (var c in candidates)
        {
            if (!c.Eligible || !IsLiveNow(c)) continue;
            if (!Contacts.BoundsOverlap(box, c.Shape.Bounds, 0f)) continue;
            if (!Contacts.Ray(c.Shape, origin, direction, maxDistance, out var distance)) continue;
            var hit = new RaycastHit(c.Collider, origin + direction * distance, distance);
            var at = hits.Count;
            while (at > 0 && hits[at - 1].Distance > distance) at--;
            hits.Insert(at, hit);
        }

        candidates.Clear();
    }

    /// <summary>The colliders filed near a box, each once; falls back to every collider for boxes too big for the grid.</summary>
    private List<ColliderState> Candidates(in BoundingBox box)
    {
        // A query right after a spawn sees the new colliders; moved ones are seen as of the last step.
        if (_registeredSinceSync) SyncTransforms();
        _candidates.Clear();
        Gather(box, ColliderKinds.All, _candidates);
        return _candidates;
    }

    /// <summary>Adds to a list the colliders of the asked kinds filed near a box, each once.</summary>
    private void Gather(in BoundingBox box, ColliderKinds kinds, List<ColliderState> into)
    {
        var start = into.Count;
        if (_hash.Query(box, ++_queryMark, into, kinds)) return;
        into.RemoveRange(start, into.Count - start);
        foreach (var collider in _colliders)
        {
            if (collider.State is not { } c || !(c.InHash || c.InLarge)) continue;
            if (collider.IsTrigger ? (kinds & ColliderKinds.Triggers) != 0 : (kinds & ColliderKinds.Solids) != 0) into.Add(c);
        }
    }

    private static BoundingBox Padded(in BoundingBox b, float by) => new(b.Min - new Vector3(by), b.Max + new Vector3(by));

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    private struct Pair
    {
        public readonly ColliderState A;
        public readonly ColliderState B;
        public readonly Rigidbody? BodyA;
        public readonly Rigidbody? BodyB;
        public readonly bool Trigger;
        public bool EnteredA;
        public bool EnteredB;
        public int Seen;

        public Pair(ColliderState a, ColliderState b, Rigidbody? bodyA, Rigidbody? bodyB, bool trigger)
        {
            A = a;
            B = b;
            BodyA = bodyA;
            BodyB = bodyB;
            Trigger = trigger;
            EnteredA = false;
            EnteredB = false;
            Seen = 0;
        }

        /// <summary>The same two colliders with the same bodies and kind: a body or trigger flag that changed ends the pair and begins a new one.</summary>
        public readonly bool SameAs(in Pair other) =>
            A == other.A && B == other.B && BodyA == other.BodyA && BodyB == other.BodyB && Trigger == other.Trigger;
    }

    private readonly struct PairEvent
    {
        public readonly long Key;
        public readonly Pair Pair;
        public readonly bool SelfIsA;
        public readonly bool Enter;

        public PairEvent(long key, in Pair pair, bool selfIsA, bool enter)
        {
            Key = key;
            Pair = pair;
            SelfIsA = selfIsA;
            Enter = enter;
        }

        public Collider Self => SelfIsA ? Pair.A.Collider : Pair.B.Collider;

        public Collider Other => SelfIsA ? Pair.B.Collider : Pair.A.Collider;

        public Rigidbody? SelfBody => SelfIsA ? Pair.BodyA : Pair.BodyB;

        public Rigidbody? OtherBody => SelfIsA ? Pair.BodyB : Pair.BodyA;
    }
}
