/*
 * Keeps the Jitter2 simulation in line with the game's rigid bodies and solid colliders. Rigidbody
 * changes register or drop a BodyProxy and set bodiesChanged; the next sync then runs ResolveAll,
 * which finds each collider's body first and its solid role second. Simulate creates missing
 * library bodies, rebuilds dirty compounds, copies poses and velocities in, steps, and writes the
 * results back to transforms. The shapeOwners map ties library shapes to colliders for the layer
 * filter, so it has to change together with the shapes.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wriggle.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Null until the first rigid body registers; until then no static bodies are made either.
    /// </summary>
    JWorld? jitter;
    JitterLifetime? jitterLifetime;
    readonly List<BodyProxy> bodies = new(16);
    /// <summary>
    /// Collider by library shape id, shared with LayerFilter. An entry has to go before its shape
    /// does, or the id is no longer at hand to remove it.
    /// </summary>
    readonly Dictionary<ulong, ColliderProxy> shapeOwners = new(64);
    bool bodiesChanged;
    /// <summary>
    /// Layers.matrixVersion is counted up from 0, so -1 makes the first sync resolve everything.
    /// </summary>
    int seenMatrixVersion = -1;

    /// <summary>Number of rigid bodies the physics moves or holds.</summary>
    public int bodyCount => bodies.Count;

    internal void BodyChanged(Rigidbody rb)
    {
        bool want = rb.attached && !rb.destroyed && rb.gameObject.activeInHierarchy;
        if (want && rb.proxy == null) RegisterBody(rb);
        else if (!want && rb.proxy != null) UnregisterBody(rb.proxy);
        // Set even when no proxy came or went: colliders look up their rigid body again only in
        // ResolveAll or when their parents change.
        bodiesChanged = true;
    }

    internal void BodyRemoved(Rigidbody rb)
    {
        if (rb.proxy != null) UnregisterBody(rb.proxy);
        bodiesChanged = true;
    }

    void RegisterBody(Rigidbody rb)
    {
        var bp = new BodyProxy { rb = rb, tr = rb.transform, kinematic = rb.isKinematic };
        rb.proxy = bp;
        bodies.Add(bp);
        EnsureJitter();
    }

    void UnregisterBody(BodyProxy bp)
    {
        // The library body is made in Simulate, so a rigid body dropped before its first step has
        // none.
        if (bp.jb != null)
        {
            ForgetShapes(bp.shapes);
            jitter!.Remove(bp.jb);
            bp.jb = null;
        }
        for (int i = bp.colliders.Count - 1; i >= 0; i--)
        {
            var p = bp.colliders[i];
            p.body = null;
            // Makes UpdatePairs work out the stay listeners again, since the body's object no
            // longer receives this collider's messages.
            bodyChanges++;
            if (p.solidBody == bp) { p.solidBody = null; p.compoundShape = null; }
            MarkDirty(p);
            // Near lists leave out colliders on the same body, so former siblings can become
            // neighbours now.
            MarkNearStale(p);
        }
        bp.colliders.Clear();
        bp.solids.Clear();
        bodies.Remove(bp);
        bp.rb.proxy = null;
    }

    void ResolveAll()
    {
        bodiesChanged = false;
        seenMatrixVersion = Layers.matrixVersion;
        for (int i = 0; i < proxies.Count; i++)
        {
            // The body comes first because UpdateSolidRole chooses between compound and static by
            // p.body.
            ResolveBody(proxies[i]);
            UpdateSolidRole(proxies[i]);
        }
    }

    void ResolveBody(ColliderProxy p)
    {
        p.SeenParents();
        // Null when there is no rigid body or it is not registered, for example inactive; the
        // collider then counts as static.
        var bp = p.collider.attachedRigidbody?.proxy;
        if (bp == p.body) return;
        p.body?.colliders.Remove(p);
        p.body = bp;
        bodyChanges++;
        bp?.colliders.Add(p);
        MarkDirty(p);
        MarkNearStale(p);
    }

    void EnsureJitter()
    {
        if (jitter != null) return;
        var w = new JWorld
        {
            AllowDeactivation = false,
            SubstepCount = 1,
            // Fast heads stopped by CCD close the whole predicted gap, so they end up touching the wall.
            CcdRelaxationFactor = 1f,
        };
        w.BroadPhaseFilter = new LayerFilter(shapeOwners);
        jitter = w;
        jitterLifetime = new JitterLifetime(w);
        // Colliders registered earlier were refused a static body while jitter was null, so they
        // get one now. Those of the new rigid body are not resolved yet and may briefly get one
        // too; ResolveAll moves them into the compound.
        for (int i = 0; i < proxies.Count; i++) UpdateSolidRole(proxies[i]);
    }

    // ---------------------------------------------------------------- solid roles

    /// <summary>
    /// A solid collider is part of its rigid body's compound shape, or a static body of its own when it has
    /// no rigid body; triggers take no part in the simulation. Mesh colliders on rigid bodies are not simulated.
    /// A static collider on a layer that meets no layer gets no body: nothing could touch it, and the zones
    /// on the ground (ray casts only) would otherwise rebuild a triangle mesh in the library at every regrowth.
    /// </summary>
    void UpdateSolidRole(ColliderProxy p)
    {
        // At most one of the two holds, as one needs a body and the other needs none. A solid box
        // on a rigid body is compound, the same box without one is static, and as a trigger it is
        // neither.
        bool wantCompound = !p.isTrigger && p.body != null && p.kind != ShapeKind.Mesh;
        bool wantStatic = !p.isTrigger && p.body == null && jitter != null && Layers.CollisionMask(p.layer) != 0;
        // Leaving the old compound comes before joining a new one: a collider moving from body A
        // to body B marks both for a rebuild.
        if (p.solidBody != null && (!wantCompound || p.solidBody != p.body))
        {
            p.solidBody.solids.Remove(p);
            p.solidBody.shapesDirty = true;
            p.solidBody = null;
            p.compoundShape = null;
        }
        if (p.staticBody != null && !wantStatic) RemoveStatic(p);

        if (wantCompound)
        {
            var bp = p.body!;
            if (p.solidBody == null)
            {
                bp.solids.Add(p);
                p.solidBody = bp;
                bp.shapesDirty = true;
            }
            else if (p.solidGeometryVersion != p.geometryVersion || RelativePoseChanged(p, bp))
                bp.shapesDirty = true;
        }
        else if (wantStatic)
        {
            // From costly to cheap: create the body, rebuild its shapes when the geometry version
            // differs, or only move it when the pose alone changed.
            if (p.staticBody == null) CreateStatic(p);
            else if (p.solidGeometryVersion != p.geometryVersion) RebuildStatic(p);
            else if (p.pos != p.relPos || p.rot != p.relRot)
            {
                // For a static body relPos/relRot hold the pose it was last placed at.
                p.staticBody.Position = ColliderProxy.J(p.pos);
                p.staticBody.Orientation = ColliderProxy.J(p.rot);
                p.relPos = p.pos;
                p.relRot = p.rot;
            }
        }
    }

    void DetachSolid(ColliderProxy p)
    {
        if (p.solidBody != null)
        {
            p.solidBody.solids.Remove(p);
            p.solidBody.shapesDirty = true;
            p.solidBody = null;
            p.compoundShape = null;
        }
        if (p.staticBody != null) RemoveStatic(p);
    }

    /// <summary>
    /// Compares the collider's pose in the body's frame with the one baked into the compound, so
    /// moving the whole body triggers no rebuild. The limits are about 1e-5 units of distance and
    /// roughly a thousandth of a radian. The absolute value is needed because q and -q are the same
    /// rotation.
    /// </summary>
    static bool RelativePoseChanged(ColliderProxy p, BodyProxy bp)
    {
        var inv = Quaternion.Conjugate(bp.tr.rotation);
        var rel = Vector3.Transform(p.pos - bp.tr.position, inv);
        var relRot = inv * p.rot;
        return Vector3.DistanceSquared(rel, p.relPos) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, p.relRot)) < 1f - 1e-7f;
    }

    /// <summary>
    /// Sizes are held to at least 1e-3 so no shape collapses to nothing. Boxes take full edge
    /// lengths, hence half * 2; the capsule's length is its straight part without the caps. Meshes
    /// never belong here: AddStaticShapes handles them itself and compounds exclude them.
    /// </summary>
    static RigidBodyShape Primitive(ColliderProxy p) => p.kind switch
    {
        ShapeKind.Sphere => new SphereShape(MathF.Max(p.radius, 1e-3f)),
        ShapeKind.Box => new BoxShape(ColliderProxy.J(Vector3.Max(p.half * 2f, new Vector3(1e-3f)))),
        _ => new CapsuleShape(MathF.Max(p.radius, 1e-3f), p.halfLen * 2f),
    };

    void CreateStatic(ColliderProxy p)
    {
        var jb = jitter!.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Friction = 0f;
        jb.Tag = p;
        p.staticBody = jb;
        AddStaticShapes(p);
    }

    void RebuildStatic(ColliderProxy p)
    {
        var jb = p.staticBody!;
        // The ids are read from the body's own list, so this has to run before ClearShapes empties
        // it.
        for (int i = 0; i < jb.Shapes.Count; i++) shapeOwners.Remove(jb.Shapes[i].ShapeId);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        AddStaticShapes(p);
    }

    void AddStaticShapes(ColliderProxy p)
    {
        var jb = p.staticBody!;
        // Recorded before the early return, so a mesh without triangles is not rebuilt at each
        // sync.
        p.solidGeometryVersion = p.geometryVersion;
        if (p.kind == ShapeKind.Mesh)
        {
            // The corners are used as baked, with the body at the origin, so no pose is applied on
            // top of them.
            jb.Position = JVector.Zero;
            jb.Orientation = JQuaternion.Identity;
            if (p.triCount == 0) return;
            // Corners are not shared between triangles: 2 triangles give 6 vertices and the
            // indices 0 to 5.
            var verts = new JVector[p.triCount * 3];
            var idx = new int[verts.Length];
            for (int i = 0; i < verts.Length; i++) { verts[i] = ColliderProxy.J(p.tris[i]); idx[i] = i; }
            var mesh = new TriangleMesh(verts, idx, true);
            foreach (var shape in TriangleShape.CreateAllShapes(mesh))
            {
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwners[shape.ShapeId] = p;
            }
            return;
        }
        var s = Primitive(p);
        jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        shapeOwners[s.ShapeId] = p;
        jb.Position = ColliderProxy.J(p.pos);
        jb.Orientation = ColliderProxy.J(p.rot);
        // Remembers the placed pose, against which UpdateSolidRole later detects a move.
        p.relPos = p.pos;
        p.relRot = p.rot;
    }

    void RemoveStatic(ColliderProxy p)
    {
        var jb = p.staticBody!;
        for (int i = 0; i < jb.Shapes.Count; i++) shapeOwners.Remove(jb.Shapes[i].ShapeId);
        jitter!.Remove(jb);
        p.staticBody = null;
    }

    void ForgetShapes(List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
        shapes.Clear();
    }

    void RebuildCompound(BodyProxy bp)
    {
        var jb = bp.jb!;
        ForgetShapes(bp.shapes);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bodyPos = bp.tr.position;
        var inv = Quaternion.Conjugate(bp.tr.rotation);
        for (int i = 0; i < bp.solids.Count; i++)
        {
            var p = bp.solids[i];
            // Position in the body's frame: an unrotated body at (10, 0, 0) with a collider at
            // (10, 0, 2) gives (0, 0, 2).
            p.relPos = Vector3.Transform(p.pos - bodyPos, inv);
            p.relRot = Quaternion.Normalize(inv * p.rot);
            p.solidGeometryVersion = p.geometryVersion;
            var shape = new TransformedShape(Primitive(p), ColliderProxy.J(p.relPos), JMatrix.CreateFromQuaternion(ColliderProxy.J(p.relRot)));
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = p;
            p.compoundShape = shape;
            bp.shapes.Add(shape);
        }
        bp.shapesDirty = false;
        // NaN differs from every number, so the mass check in Simulate runs next and computes the
        // inertia for the new shapes, even if the mass itself is unchanged.
        bp.mass = float.NaN;
    }

    // ---------------------------------------------------------------- simulation

    void Simulate(float dt)
    {
        // Step calls this only when bodies exist, and registering a body has already created the
        // library world.
        var jw = jitter!;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            var rb = bp.rb;
            if (bp.jb == null)
            {
                var nb = jw.CreateRigidBody();
                nb.Tag = bp;
                nb.Damping = (0f, 0f);
                nb.Friction = 0f;
                nb.Restitution = 0f;
                nb.EnableCcd = true;
                nb.AffectedByGravity = false;
                bp.jb = nb;
                bp.placed = false;
                bp.shapesDirty = true;
            }
            var jb = bp.jb;
            bool kin = rb.isKinematic;
            if (kin != bp.kinematic)
            {
                // Collision pairs need a non-kinematic body: look at them again.
                bp.kinematic = kin;
                for (int c = 0; c < bp.colliders.Count; c++) MarkDirty(bp.colliders[c]);
            }
            if (bp.shapesDirty) RebuildCompound(bp);
            // Zero, negative or NaN masses become 1e-4, as the comparison fails for them.
            float mass = rb.mass > 1e-4f ? rb.mass : 1e-4f;
            if (mass != bp.mass)
            {
                // Stored before the attempt, so a failure is not retried each step, only after the
                // mass or the shapes change.
                bp.mass = mass;
                try { jb.SetMassInertia(mass); }
                catch (ArgumentException) { /* degenerate shapes: keep the last mass */ }
            }
            var motion = kin ? MotionType.Kinematic : MotionType.Dynamic;
            if (jb.MotionType != motion) jb.MotionType = motion;
            var axes = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;

            // Moved by code since the last step (a teleport, a kinematic body): the body follows.
            var pos = bp.tr.position;
            var rot = bp.tr.rotation;
            // Compared with the pose read back after the last step; when equal, the library keeps
            // its own value.
            if (!bp.placed || pos != bp.writtenPos) jb.Position = ColliderProxy.J(pos);
            bp.heldY = pos.Y;
            if (!bp.placed || rot != bp.writtenRot) jb.Orientation = ColliderProxy.J(rot);
            bp.placed = true;

            if (kin)
            {
                // A kinematic body moves only through its transform, so speed left from a dynamic
                // phase must not carry it on.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            else
            {
                // Gravity is added here rather than by the library, so it acts in the very step it is felt.
                var v = rb.useGravity ? rb.velocity + gravity * dt : rb.velocity;
                if (rb.freezePositionY) v.Y = 0;
                jb.Velocity = ColliderProxy.J(v);
                jb.AngularVelocity = rb.freezeRotation ? JVector.Zero : ColliderProxy.J(rb.angularVelocity);
            }
        }

        // The false keeps the step on the calling thread.
        jw.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var bp = bodies[i];
            var jb = bp.jb!;
            var rb = bp.rb;
            var tr = bp.tr;
            if (!bp.kinematic)
            {
                var p = ColliderProxy.V(jb.Position);
                // Contacts can still push the body vertically during the step, so the height from
                // before it is restored.
                if (rb.freezePositionY) p.Y = bp.heldY;
                var q = rb.freezeRotation ? tr.rotation : Quaternion.Normalize(ColliderProxy.Q(jb.Orientation));
                // Skipped when nothing changed, so a resting body does not touch its transform.
                if (p != tr.position || q != tr.rotation) tr.SetPositionAndRotation(p, q);
                rb.velocity = ColliderProxy.V(jb.Velocity);
                if (rb.freezePositionY) rb.velocity.Y = 0;
                if (!rb.freezeRotation) rb.angularVelocity = ColliderProxy.V(jb.AngularVelocity);
            }
            // Read from the transform, kinematic bodies included, because the next step compares
            // against the transform's values.
            bp.writtenPos = tr.position;
            bp.writtenRot = tr.rotation;
            for (int c = 0; c < bp.colliders.Count; c++)
            {
                var cp = bp.colliders[c];
                // Bakes the poses after the step, so UpdatePairs checks overlaps where the bodies
                // ended up. Colliders that keep their place on the body leave the compound as it
                // is.
                if (cp.Sync()) Moved(cp);
            }
        }
    }

    /// <summary>Solid shapes pair up only when their layers collide.</summary>
    sealed class LayerFilter(Dictionary<ulong, ColliderProxy> owners) : IBroadPhaseFilter
    {
        /// <summary>
        /// Refuses pairs whose layers do not collide or that share a rigid body. The null check
        /// lets two colliders without a body through to the layer result alone. Proxies that are
        /// not shapes, or have no known owner, are accepted.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is Shape a && proxyB is Shape b && owners.TryGetValue(a.ShapeId, out var pa) && owners.TryGetValue(b.ShapeId, out var pb))
                return Layers.Collide(pa.layer, pb.layer) && (pa.body == null || pa.body != pb.body);
            return true;
        }
    }

    /// <summary>Frees the library's unmanaged buffers once the world that owned them is gone.</summary>
    sealed class JitterLifetime(JWorld world)
    {
        /// <summary>
        /// Runs when the PhysicsWorld holding this object is unreachable. The catch matters because
        /// an exception escaping a finalizer ends the process.
        /// </summary>
        ~JitterLifetime()
        {
            try { world.Dispose(); }
            catch (ObjectDisposedException) { }
        }
    }
}
