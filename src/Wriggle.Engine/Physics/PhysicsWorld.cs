using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;
using Wriggle.Engine.Diagnostics;

/// <summary>
/// The physics of a world, stepped by <see cref="World"/> in its fixed pass.
/// <para>
/// Every switched-on collider of an active object is a leaf of a broadphase tree. Colliders without a rigid
/// body are static but may be moved by code at any time; each step looks at the transform version and the
/// shape fields of every collider and re-bakes only those that changed. Only those moved colliders look for
/// new overlaps and re-check their old ones, so a step costs in proportion to what moved. They look among
/// their near lists: the colliders whose tree boxes overlap theirs and that may pair with them, looked up in
/// the tree again only when a tree box, a layer or a body changes (or the layer matrix or contact offset).
/// </para>
/// <para>
/// Overlap rules: a pair with at least one trigger is a trigger pair; a pair of solid colliders where at least
/// one belongs to a non-kinematic rigid body is a collision pair; colliders on the same rigid body never pair;
/// layer pairs that do not collide (<see cref="Layers"/>) produce nothing. Enter is reported in the step the
/// overlap begins, stay in every later step while it lasts, exit in the step it ends. Switching a collider
/// off, deactivating or destroying its object, changing its layer so the pair no longer collides, or turning
/// it from trigger to solid ends its pairs silently; switching it on again reports an enter for everything
/// already inside. Messages go to the behaviours of the collider's object and of the object that holds its
/// rigid body, if that is another one, also when those behaviours are disabled (so a handler may enable its
/// owner), but never to behaviours of an inactive object.
/// </para>
/// <para>
/// Solid bodies (snake heads against walls) are simulated by Jitter2: the velocity the game put in
/// <see cref="Rigidbody.velocity"/> is the body's velocity for the step, and the result is written back
/// to the rigid body and its transform.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Solid colliders closer than this count as touching, so a body resting against a wall stays in contact.</summary>
    public float contactOffset = 0.01f;

    // The tree keeps no pairs of its own (the filter refuses them all): overlaps are tracked here.
    readonly DynamicTree tree = new(static (_, _) => false);
    readonly List<ColliderProxy> proxies = new(1024);
    readonly Stack<ColliderProxy> proxyPool = new(64);
    readonly List<ColliderProxy> dirty = new(256);
    readonly List<ColliderProxy> candidates = new(64);
    readonly List<Pair> pairList = new(1024);
    /// <summary>
    /// The pairs with a stay handler on either side, as of <see cref="stayComponents"/> and <see cref="bodyChanges"/>:
    /// a crowded arena holds tens of thousands of pairs, nearly all without one, and looking at each every step
    /// read them all from memory (in a window, memory the drawing had pushed out of the caches).
    /// </summary>
    readonly List<Pair> stayPairs = new(256);
    int stayComponents = -1, stayBodies = -1;
    /// <summary>Bumped when a collider's body changes, which can change who takes its stay messages.</summary>
    int bodyChanges;
    // Stamps a collider's current partners while its candidates are checked, so an existing pair is
    // found without a lookup.
    int partnerStamp;
    // Colliders whose near lists must be looked up again, and whether all of them must (layer matrix or
    // contact offset changed).
    readonly List<ColliderProxy> staleNear = new(256);
    readonly NearArrays nearArrays = new();
    bool rebuildNear = true;
    float nearGrow = float.NaN;
    int nearStamp;
    /// <summary>Near lists are found with boxes a little larger than needed, so rounding never loses a neighbour.</summary>
    const float NearSlack = 0.01f;
    readonly Stack<Pair> pairPool = new(64);
    readonly List<Pair> released = new(64);
    readonly List<ContactEvent> events = new(256);
    int nextId;
    int stepCount;

    // Ray-cast filter state, read by the cached filter delegate.
    int rayMask;
    bool rayTriggers;
    readonly DynamicTree.RayCastFilterPre rayFilter;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        rayFilter = RayAccepts;
    }

    internal static PhysicsWorld? Of(Component c) => c.attached ? c.gameObject.World.physics : null;

    /// <summary>Number of switched-on colliders the physics knows.</summary>
    public int colliderCount => proxies.Count;
    /// <summary>Number of overlapping pairs (trigger and collision).</summary>
    public int pairCount => pairList.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> switched-on colliders at once: their records and the
    /// broadphase's storage are made now, so pooled objects that come out for the first time mid-round
    /// find them ready. Called when the pools are filled.
    /// </summary>
    public void ReserveColliders(int count)
    {
        // Pairs and their messages come and go with the crowd: a new high mid-round would allocate.
        // Touching pairs stay well under half the colliders even in a crowded arena.
        int pairs = count / 2;
        for (int i = pairPool.Count + pairList.Count; i < pairs; i++) pairPool.Push(new Pair());
        if (pairList.Capacity < pairs) pairList.Capacity = pairs;
        if (events.Capacity < count) events.Capacity = count;
        if (released.Capacity < pairs) released.Capacity = pairs;
        if (staleNear.Capacity < count) staleNear.Capacity = count;
        // Most colliders that see others see a few (a segment in its base); a few see many (a base, a bot's
        // sense volume in a field of food).
        nearArrays.Reserve(ColliderProxy.NearStart, count / 2);
        for (int size = ColliderProxy.NearStart * 2; size / 2 < Math.Max(count / 8, 16); size *= 2) nearArrays.Reserve(size, 8);
        int missing = count - proxies.Count - proxyPool.Count;
        if (missing <= 0) return;
        if (proxies.Capacity < count) proxies.Capacity = count;
        if (dirty.Capacity < count) dirty.Capacity = count;
        var made = new ColliderProxy[missing];
        for (int i = 0; i < missing; i++)
        {
            // In and out of the tree once, spread out so it stays shallow: it keeps the room.
            var p = new ColliderProxy();
            var at = new JVector(-1e6f + i, -1e6f, -1e6f);
            p.fat = new JBoundingBox(at, at + JVector.One);
            tree.AddProxy(p, false);
            made[i] = p;
        }
        foreach (var p in made)
        {
            tree.RemoveProxy(p);
            proxyPool.Push(p);
        }
    }

    // ---------------------------------------------------------------- registration

    internal void ColliderChanged(Collider c)
    {
        bool want = !c.destroyed && c.enabled && c.gameObject.activeInHierarchy;
        var p = c.proxy;
        if (want)
        {
            if (p == null) Register(c);
            else { p.ForceBake(); MarkDirty(p); }
        }
        else if (p != null) Unregister(p);
    }

    internal void ColliderRemoved(Collider c)
    {
        if (c.proxy != null) Unregister(c.proxy);
    }

    void Register(Collider c)
    {
        var p = proxyPool.Count > 0 ? proxyPool.Pop() : new ColliderProxy();
        p.Init(c, ++nextId);
        c.proxy = p;
        c.proxyId = p.id;
        p.index = proxies.Count;
        proxies.Add(p);
        // Baked at once, so a ray cast in the same frame already sees it.
        p.Sync();
        if (p.BoundsFinite) { p.RefreshFat(); tree.AddProxy(p, false); p.inTree = true; }
        p.layerChanged = false;
        MarkNearStale(p);
        ResolveBody(p);
        UpdateSolidRole(p);
        MarkDirty(p);
    }

    void Unregister(ColliderProxy p)
    {
        for (int i = p.pairs.Count - 1; i >= 0; i--) RemovePair(p.pairs[i]);
        if (p.inTree) { tree.RemoveProxy(p); p.inTree = false; }
        Unlink(p);
        p.ReleaseNear(nearArrays);
        DetachSolid(p);
        if (p.body != null) { p.body.colliders.Remove(p); p.body = null; }
        var last = proxies[^1];
        proxies[p.index] = last;
        last.index = p.index;
        proxies.RemoveAt(proxies.Count - 1);
        p.collider.proxy = null;
        p.collider.proxyId = -1;
        p.Release();
        proxyPool.Push(p);
    }

    void MarkDirty(ColliderProxy p)
    {
        if (p.dirty) return;
        p.dirty = true;
        dirty.Add(p);
    }

    /// <summary>Brings every collider's baked shape in line with its transform and fields.</summary>
    void SyncProxies()
    {
        if (seenMatrixVersion != Layers.matrixVersion) rebuildNear = true;
        if (bodiesChanged || seenMatrixVersion != Layers.matrixVersion) ResolveAll();
        for (int i = 0; i < proxies.Count; i++)
        {
            var p = proxies[i];
            if (p.Sync()) Moved(p);
        }
    }

    void Moved(ColliderProxy p)
    {
        if (p.inTree)
        {
            if (!p.BoundsFinite) { tree.RemoveProxy(p); p.inTree = false; MarkNearStale(p); }
            else if (p.RefreshFat()) { tree.Update(p); MarkNearStale(p); }
        }
        else if (p.BoundsFinite) { p.RefreshFat(); tree.AddProxy(p, false); p.inTree = true; MarkNearStale(p); }
        if (p.layerChanged) { p.layerChanged = false; MarkNearStale(p); }
        // A new pose may come from a new parent, and so from another rigid body.
        if (p.ParentsChanged()) ResolveBody(p);
        UpdateSolidRole(p);
        MarkDirty(p);
    }

    internal void OnSceneUnloaded()
    {
        // Objects of the old scene have already removed themselves; what is left survives the load
        // and starts afresh: its old overlaps end silently and are found again as new ones.
        for (int i = pairList.Count - 1; i >= 0; i--) RemovePair(pairList[i]);
        events.Clear();
        ReleasePairs();
        for (int i = 0; i < proxies.Count; i++)
        {
            proxies[i].ForceBake();
            MarkDirty(proxies[i]);
        }
        bodiesChanged = true;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision messages.</summary>
    internal void Step(float dt)
    {
        stepCount++;
        SyncProxies();
        if (bodies.Count > 0) Simulate(dt);
        UpdatePairs();
        Deliver();
    }

    const int None = 0, TriggerPair = 1, CollisionPair = 2;

    static int Kind(ColliderProxy a, ColliderProxy b)
    {
        if (a.body != null && a.body == b.body) return None;
        if (!Layers.Collide(a.layer, b.layer)) return None;
        if (a.isTrigger || b.isTrigger) return TriggerPair;
        if (a.body is { kinematic: false } || b.body is { kinematic: false }) return CollisionPair;
        return None;
    }

    void UpdatePairs()
    {
        RefreshNear();
        int step = stepCount;
        for (int i = 0; i < dirty.Count; i++)
        {
            var p = dirty[i];
            p.dirty = false;
            if (!p.registered) continue;

            // Old overlaps of a collider that moved or changed.
            for (int j = p.pairs.Count - 1; j >= 0; j--)
            {
                var pair = p.pairs[j];
                if (pair.checkedStep == step) continue;
                pair.checkedStep = step;
                int kind = Kind(pair.a, pair.b);
                if (kind == None || (kind == TriggerPair) != pair.trigger) { RemovePair(pair); continue; }
                if (Contacts.Touch(pair.a, pair.b, pair.trigger ? 0f : contactOffset, out var pt, out var n))
                {
                    pair.point = pt;
                    pair.normal = n;
                }
                else
                {
                    Queue(pair, ContactEvent.Exit);
                    RemovePair(pair);
                }
            }

            // New overlaps: only colliders whose tree boxes overlap this one's can have started touching, and
            // those that could pair with it are already listed. A snake's own segments, food for other snakes
            // and the like are never looked at, however tightly a chain is coiled.
            if (!p.inTree) continue;
            candidates.Clear();
            int stamp = ++partnerStamp;
            for (int j = 0; j < p.pairs.Count; j++)
            {
                var pair = p.pairs[j];
                (pair.a == p ? pair.b : pair.a).partnerStamp = stamp;
            }
            // Most candidates are partners already or only share a loose box: only the few new contacts
            // left are sorted.
            var near = p.near;
            for (int j = 0; j < p.nearCount; j++)
            {
                var q = near[j];
                if (q.partnerStamp == stamp) continue;
                int kind = Kind(p, q);
                if (kind == None) continue;
                if (!Contacts.Touch(p, q, kind == TriggerPair ? 0f : contactOffset, out _, out _)) continue;
                q.partnerStamp = stamp;
                candidates.Add(q);
            }
            SortById(candidates);
            for (int j = 0; j < candidates.Count; j++)
            {
                var q = candidates[j];
                int kind = Kind(p, q);
                Contacts.Touch(p, q, kind == TriggerPair ? 0f : contactOffset, out var pt, out var n);
                Queue(CreatePair(p, q, kind == TriggerPair, pt, n), ContactEvent.Enter);
            }
        }
        dirty.Clear();

        // Most pairs (segments of rival snakes lying across each other) have nobody on either side who
        // takes stay messages: only those that have are looked at, in the order of the whole list.
        if (world.componentsVersion != stayComponents || bodyChanges != stayBodies) FindStayPairs();
        OrderStayPairs();
        for (int i = 0; i < stayPairs.Count; i++)
        {
            var pair = stayPairs[i];
            if (pair.enteredStep != step) Queue(pair, ContactEvent.Stay);
        }
    }

    bool ListensStay(Pair pair)
    {
        int version = world.componentsVersion;
        return pair.a.ListensStay(pair.trigger, version) || pair.b.ListensStay(pair.trigger, version);
    }

    /// <summary>Sorts out again which pairs take stay messages, after components or bodies changed.</summary>
    void FindStayPairs()
    {
        stayComponents = world.componentsVersion;
        stayBodies = bodyChanges;
        for (int i = 0; i < stayPairs.Count; i++) stayPairs[i].stayIndex = -1;
        stayPairs.Clear();
        // As much room as the pairs themselves were given, so a crowd does not grow it mid-round.
        if (stayPairs.Capacity < pairList.Capacity) stayPairs.Capacity = pairList.Capacity;
        for (int i = 0; i < pairList.Count; i++)
            if (ListensStay(pairList[i])) AddStayPair(pairList[i]);
    }

    void AddStayPair(Pair pair)
    {
        pair.stayIndex = stayPairs.Count;
        stayPairs.Add(pair);
    }

    void RemoveStayPair(Pair pair)
    {
        var last = stayPairs[^1];
        stayPairs[pair.stayIndex] = last;
        last.stayIndex = pair.stayIndex;
        stayPairs.RemoveAt(stayPairs.Count - 1);
        pair.stayIndex = -1;
    }

    /// <summary>
    /// Puts the stay pairs in the order of the whole pair list, the order their messages have always gone out in.
    /// Between two steps only a few have moved (a removal moves the list's last pair into the gap), so an
    /// insertion sort does little more than one pass.
    /// </summary>
    void OrderStayPairs()
    {
        var span = CollectionsMarshal.AsSpan(stayPairs);
        for (int i = 1; i < span.Length; i++)
        {
            var pair = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].index > pair.index)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = pair;
        }
        for (int i = 0; i < span.Length; i++) span[i].stayIndex = i;
    }

    void MarkNearStale(ColliderProxy p)
    {
        if (p.nearStale) return;
        p.nearStale = true;
        staleNear.Add(p);
    }

    /// <summary>Brings the near lists in line with the tree boxes, layers and bodies as they are now.</summary>
    void RefreshNear()
    {
        float grow = MathF.Max(contactOffset, 0f) + NearSlack;
        if (rebuildNear || grow != nearGrow)
        {
            rebuildNear = false;
            nearGrow = grow;
            for (int i = 0; i < proxies.Count; i++) proxies[i].ClearNear();
            // Each pair is linked by whichever of the two looks first.
            int stamp = ++nearStamp;
            for (int i = 0; i < proxies.Count; i++)
            {
                var p = proxies[i];
                p.nearMark = stamp;
                if (p.inTree) Link(p, stamp);
            }
            for (int i = 0; i < staleNear.Count; i++) staleNear[i].nearStale = false;
            staleNear.Clear();
            return;
        }
        for (int i = 0; i < staleNear.Count; i++)
        {
            var p = staleNear[i];
            if (!p.nearStale) continue;
            p.nearStale = false;
            if (!p.registered) continue;
            Unlink(p);
            if (p.inTree) Link(p, 0);
        }
        staleNear.Clear();
    }

    void Link(ColliderProxy p, int stamp)
    {
        var box = p.fat;
        var g = new JVector(nearGrow);
        box.Min -= g;
        box.Max += g;
        var sink = new NearSink(p, Layers.CollisionMask(p.layer), stamp, nearArrays);
        tree.Query(ref sink, in box);
    }

    static void Unlink(ColliderProxy p)
    {
        var near = p.near;
        for (int i = 0; i < p.nearCount; i++) near[i].RemoveNear(p);
        p.ClearNear();
    }

    int[] sortIds = new int[64];
    ColliderProxy[] sortItems = new ColliderProxy[64];

    void SortById(List<ColliderProxy> list)
    {
        // The tree's order depends on its history; messages must not. Ids are unique, so any sort gives
        // one order; sorting by primitive keys needs no comparer object.
        int n = list.Count;
        if (n < 2) return;
        if (sortIds.Length < n)
        {
            sortIds = new int[Math.Max(n, sortIds.Length * 2)];
            sortItems = new ColliderProxy[sortIds.Length];
        }
        for (int i = 0; i < n; i++) { sortItems[i] = list[i]; sortIds[i] = list[i].id; }
        Array.Sort(sortIds, sortItems, 0, n);
        for (int i = 0; i < n; i++) list[i] = sortItems[i];
        Array.Clear(sortItems, 0, n);
    }

    Pair CreatePair(ColliderProxy p, ColliderProxy q, bool trigger, Vector3 point, Vector3 normal)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        pair.gen++;
        // Kept ordered by id; the normal points from b towards a.
        if (p.id < q.id) { pair.a = p; pair.b = q; pair.normal = normal; }
        else { pair.a = q; pair.b = p; pair.normal = -normal; }
        pair.regA = pair.a.reg;
        pair.regB = pair.b.reg;
        pair.trigger = trigger;
        pair.point = point;
        pair.enteredStep = stepCount;
        pair.alive = true;
        pair.checkedStep = stepCount;
        pair.index = pairList.Count;
        pairList.Add(pair);
        p.pairs.Add(pair);
        q.pairs.Add(pair);
        if (ListensStay(pair)) AddStayPair(pair);
        return pair;
    }

    void RemovePair(Pair pair)
    {
        if (!pair.alive) return;
        pair.alive = false;
        RemoveFrom(pair.a.pairs, pair);
        RemoveFrom(pair.b.pairs, pair);
        if (pair.stayIndex >= 0) RemoveStayPair(pair);
        var last = pairList[^1];
        pairList[pair.index] = last;
        last.index = pair.index;
        pairList.RemoveAt(pairList.Count - 1);
        // Queued messages may still name it: it goes back to the pool after delivery.
        released.Add(pair);
    }

    /// <summary>
    /// Takes a pair out of a collider's list, the others keeping their order (messages follow it). The pair is
    /// looked for by reference: the list's own search calls each element's Equals, reading every one of the
    /// hundreds of pairs a segment in a crowded pile has.
    /// </summary>
    static void RemoveFrom(List<Pair> list, Pair pair)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(span[i], pair)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    void ReleasePairs()
    {
        for (int i = 0; i < released.Count; i++)
        {
            var pair = released[i];
            pair.a = pair.b = null!;
            pair.forA.collider = pair.forB.collider = null!;
            pairPool.Push(pair);
        }
        released.Clear();
    }

    void Queue(Pair pair, byte kind) => events.Add(new ContactEvent { pair = pair, gen = pair.gen, kind = kind });

    // ---------------------------------------------------------------- messages

    void Deliver()
    {
        // Handlers may switch colliders off, move things or change layers: every message is checked
        // against the current state just before it goes out.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pair = e.pair;
            if (!Current(pair, e)) continue;
            Send(pair.a, pair.b, pair, e.kind, pair.forA, 1f);
            if (!Current(pair, e)) continue;
            Send(pair.b, pair.a, pair, e.kind, pair.forB, -1f);
        }
        events.Clear();
        ReleasePairs();
    }

    static bool Current(Pair pair, in ContactEvent e)
    {
        if (pair.gen != e.gen) return false;
        if (e.kind != ContactEvent.Exit && !pair.alive) return false;
        return pair.a.reg == pair.regA && pair.b.reg == pair.regB;
    }

    void Send(ColliderProxy self, ColliderProxy other, Pair pair, byte kind, Collision col, float sign)
    {
        var otherCollider = other.collider;
        if (!pair.trigger)
        {
            col.collider = otherCollider;
            col.point = pair.point;
            col.normal = pair.normal * sign;
        }
        int reg = self.reg;
        var go = self.collider.gameObject;
        var bodyGo = self.body?.rb.gameObject;
        SendTo(go, kind, pair.trigger, otherCollider, col);
        if (bodyGo != null && bodyGo != go && self.reg == reg)
            SendTo(bodyGo, kind, pair.trigger, otherCollider, col);
    }

    void SendTo(GameObject go, byte kind, bool trigger, Collider other, Collision col)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            if (trigger ? !b.hooks.triggers : !b.hooks.collisions) continue;
            try
            {
                if (trigger)
                {
                    if (kind == ContactEvent.Enter) b.OnTriggerEnter(other);
                    else if (kind == ContactEvent.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (kind == ContactEvent.Enter) b.OnCollisionEnter(col);
                    else if (kind == ContactEvent.Stay) b.OnCollisionStay(col);
                    else b.OnCollisionExit(col);
                }
            }
            catch (Exception ex)
            {
                world.errorCount++;
                Log.Exception(ex, $"{b} failed");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Nearest hit of a ray on the switched-on colliders of the layers in <paramref name="layerMask"/>,
    /// within <paramref name="maxDistance"/>. Triggers count unless <paramref name="hitTriggers"/> is false.
    /// A ray that starts inside a sphere, box or capsule does not hit it; mesh triangles are hit from both sides.
    /// Colliders moved by code since the last step are seen where they are now.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        var dir = direction / len;
        SyncProxies();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var o = ColliderProxy.J(origin);
        var d = ColliderProxy.J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayFilter, null, out var proxy, out var normal, out float lambda)
            : tree.RayCast(o, d, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderProxy p) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = ColliderProxy.V(normal),
            distance = lambda,
            collider = p.collider,
        };
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
        => proxy is ColliderProxy p && p.registered && (rayMask & (1 << p.layer)) != 0 && (rayTriggers || !p.isTrigger);

    /// <summary>
    /// Links <c>self</c> both ways with the tree's hits that may pair with it: other registered colliders on a
    /// colliding layer, not on its body. With a stamp, colliders already carrying it are left out: they linked themselves.
    /// </summary>
    struct NearSink(ColliderProxy self, int layerMask, int stamp, NearArrays arrays) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy q || q == self || (layerMask & (1 << q.layer)) == 0 || !q.registered) return;
            if (self.body != null && self.body == q.body) return;
            if (stamp != 0 && q.nearMark == stamp) return;
            self.AddNear(q, arrays);
            q.AddNear(self, arrays);
        }
    }
}
