using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Shredline.Engine.Physics;

/// <summary>
/// The physics step of the frame. First the rigid-body simulation (Jitter2) moves the free bodies
/// and reports the solid touches that began; then the trigger pass reports overlaps. The simulation
/// only runs while some free body is awake: bodies moved by code follow their transforms, and a
/// world at rest costs nothing. It runs single-threaded in two substeps of the physics step, with
/// contacts solved in an order fixed by the shapes' creation (the library's default order follows
/// its pair table, which hashes with a seed of the process, and where its records lie in memory), and
/// the touches reported in the order of the colliders' own numbers; so the same inputs give the same
/// motion in every process, whatever came before. The simulation's bodies and shapes are kept for reuse: a body
/// switched off or destroyed is parked far away, asleep and fixed, with its shapes, and the next body
/// or fixed shape that needs one takes it back (its shapes set anew in place), so switching props on
/// and off makes no garbage once the world has made as many as it needs at once.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A free body slower than this (units and radians per second) for <see cref="RestSeconds"/> goes to sleep.</summary>
    public const float RestSpeed = 0.6f;

    public const float RestSeconds = 0.4f;

    /// <summary>A body moved by code further than this in one step is put there rather than swept.</summary>
    public const float TeleportDistance = 25f;

    private JWorld? jworld;
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly Dictionary<Rigidbody, List<Collider>> bodyColliders = new();
    private readonly List<Collider> statics = new(64);
    private readonly HashSet<Collider> staticsToBuild = new();
    private readonly List<PendingTouch> touches = new(16);
    private readonly HashSet<(ulong, ulong)> touchKeys = new();
    private readonly Stack<List<Collider>> colliderLists = new();
    private Action<Arbiter>? onBeginCollide;

    // simulation bodies out of use: fixed, asleep, far below the world, each on a spot of its own
    private readonly List<JBody> parked = new(64);
    private readonly List<ShapeRecipe> recipes = new(8);
    private float defaultFriction = -1f;

    /// <summary>Where parked bodies lie: far below the world, each on its own spot, so they meet nothing.</summary>
    private const float ParkDepth = -50000f, ParkSpacing = 250f;
    private const int ParkSpots = 4096;

    /// <summary>One shape a body or fixed collider needs: its kind, size and placement in the body's space.</summary>
    private struct ShapeRecipe
    {
        public Collider Collider;
        public bool Sphere, Placed;
        public Vector3 Size;
        public float Radius;
        public JVector Translation;
        public JMatrix Linear;
    }
    private int bodyEpoch = 1;
    private bool anyBodyDirty;

    private struct PendingTouch
    {
        public Collider A, B;
        public Vector3 VelocityA, VelocityB;
    }

    /// <summary>Physics steps in which the simulation ran (a world at rest skips it).</summary>
    public long SimulatedSteps { get; private set; }

    /// <summary>Simulation bodies made so far (parked ones are used again before a new one is made).</summary>
    public int BodiesMade { get; private set; }

    /// <summary>Simulation bodies parked for reuse now.</summary>
    public int ParkedBodies => parked.Count;

    /// <summary>Runs one physics step of dt game seconds.</summary>
    public void Step(float dt)
    {
        StepBodies(dt);
        StepTriggers();
    }

    private JWorld J
    {
        get
        {
            if (jworld is not null) return jworld;
            var w = new JWorld { Gravity = gravity, SubstepCount = 2, AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
            w.BroadPhaseFilter = new LayerFilter(this);
            jworld = w;
            onBeginCollide = OnBeginCollide;
            return w;
        }
    }

    public void Dispose()
    {
        jworld?.Dispose();
        jworld = null;
    }

    // ---------- registry ----------

    internal void RegisterBody(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        bodies.Add(b);
        b.body = null;
        b.shapesDirty = true;
        b.hasLast = false;
        b.written = false;
        b.awake = false;
        bodyEpoch++;
        anyBodyDirty = true;
        // A free body starts moving at once; one moved by code joins the simulation only when it runs.
        if (!b.FollowsTransform) Wake(b);
    }

    /// <summary>The body's part of the simulation, made on first need.</summary>
    private JBody EnsureBody(Rigidbody b)
    {
        if (b.body is { } existing) return existing;
        var list = RefreshColliders(b);
        var t = b.Transform;
        RecipesFor(list, t.Position, Quaternion.Inverse(t.Rotation));
        var jb = TakeBody();
        jb.Tag = b;
        jb.BeginCollide += onBeginCollide;
        jb.Damping = (0.0002f, 0.005f);
        jb.DeactivationTime = TimeSpan.FromSeconds(RestSeconds);
        b.body = jb;
        b.shapesDirty = true;
        ApplyMode(b);
        RebuildIfDirty(b);
        // where its transform is, moved by code or free
        SetPose(b);
        return jb;
    }

    internal void UnregisterBody(Rigidbody b)
    {
        if (b.world != this) return;
        bodies.Remove(b);
        if (b.body is { } jb && jworld is not null) Park(jb);
        if (bodyColliders.Remove(b, out var list))
        {
            list.Clear();
            colliderLists.Push(list);
        }
        b.body = null;
        b.awake = false;
        b.world = null;
        bodyEpoch++;
        // colliders that belonged to it may now be fixed shapes of the world
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger && c.staticBody is null && c.shape is null) staticsToBuild.Add(c);
        }
    }

    private readonly List<Collider> moved = new(8);

    /// <summary>An object was moved under another parent: its colliders may belong to another body now.</summary>
    internal void HierarchyChanged(GameObject go)
    {
        moved.Clear();
        go.GetComponentsInChildren(includeInactive: true, moved);
        if (moved.Count == 0) return;
        bodyEpoch++;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.world != this) continue;
            if (c.ownerBody is { } old && old.world == this)
            {
                old.shapesDirty = true;
                anyBodyDirty = true;
            }
            RemoveStatic(c);
            ColliderAdded(c);
        }
        moved.Clear();
    }

    private void ColliderAdded(Collider c)
    {
        if (c.IsTrigger) return;
        var b = BodyOf(c);
        if (b is not null)
        {
            b.shapesDirty = true;
            anyBodyDirty = true;
        }
        else staticsToBuild.Add(c);
    }

    private void ColliderRemoved(Collider c)
    {
        staticsToBuild.Remove(c);
        RemoveStatic(c);
        var b = c.AttachedRigidbody;
        if (b is not null && b.world == this)
        {
            b.shapesDirty = true;
            anyBodyDirty = true;
        }
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.world != this) return;
        ColliderRemoved(c);
        ColliderAdded(c);
    }

    /// <summary>The enabled body a collider belongs to (kept on the collider until bodies or the hierarchy change).</summary>
    internal Rigidbody? BodyOf(Collider c)
    {
        if (c.ownerEpoch == bodyEpoch) return c.ownerBody;
        var b = c.AttachedRigidbody;
        if (b is not null && (b.world != this || !b.IsActiveAndEnabled)) b = null;
        c.ownerEpoch = bodyEpoch;
        c.ownerBody = b;
        return b;
    }

    internal List<Collider>? CollidersOf(Rigidbody b)
    {
        if (b.body is null) RefreshColliders(b);
        else RebuildIfDirty(b);
        return bodyColliders.TryGetValue(b, out var list) ? list : null;
    }

    private bool HasSolid(Rigidbody b)
    {
        if (b.shapesDirty || !bodyColliders.ContainsKey(b)) RefreshColliders(b);
        var list = bodyColliders[b];
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsTrigger) return true;
        return false;
    }

    /// <summary>The enabled colliders that make up a body (its own and those below it without a body of their own).</summary>
    private List<Collider> RefreshColliders(Rigidbody b)
    {
        if (!bodyColliders.TryGetValue(b, out var list))
        {
            list = colliderLists.Count > 0 ? colliderLists.Pop() : new List<Collider>(4);
            bodyColliders[b] = list;
        }
        list.Clear();
        b.GameObject.GetComponentsInChildren(includeInactive: false, list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // a collider switched on with its body, whose own switch-on comes next, counts already
            if (!c.IsActiveAndEnabled || (c.world != this && c.world is not null) || BodyOf(c) != b) list.RemoveAt(i);
        }
        return list;
    }

    // ---------- modes ----------

    internal void ModeChanged(Rigidbody b, bool wake)
    {
        if (b.world != this) return;
        if (b.body is null)
        {
            b.hasLast = false;
            if (!b.FollowsTransform && wake) Wake(b);
            return;
        }
        bool wasFree = b.body.MotionType == MotionType.Dynamic;
        ApplyMode(b);
        if (b.FollowsTransform)
        {
            b.awake = false;
            b.hasLast = false;
            return;
        }
        if (!wasFree) SetPose(b);
        if (wake) Wake(b);
        else if (!b.awake) b.body.SetActivationState(false);
    }

    private static void ApplyMode(Rigidbody b)
    {
        var jb = b.body!;
        jb.AffectedByGravity = b.UseGravity;
        if (b.FollowsTransform)
        {
            jb.MotionType = MotionType.Kinematic;
            return;
        }
        jb.MotionType = MotionType.Dynamic;
        var c = b.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        jb.AllowedMotion = axes;
    }

    internal void Wake(Rigidbody b)
    {
        if (b.world != this || b.FollowsTransform || !b.IsActiveAndEnabled) return;
        var jb = EnsureBody(b);
        RebuildIfDirty(b);
        if (!b.awake)
        {
            SetPose(b);
            jb.Velocity = b.TakePendingVelocity();
            jb.AngularVelocity = b.TakePendingAngularVelocity();
            b.awake = true;
            b.written = false;
            b.restTime = 0f;
        }
        jb.SetActivationState(true);
    }

    internal void PutToSleep(Rigidbody b)
    {
        if (b.body is null || b.FollowsTransform) return;
        b.body.Velocity = JVector.Zero;
        b.body.AngularVelocity = JVector.Zero;
        b.body.SetActivationState(false);
        b.awake = false;
    }

    private static void SetPose(Rigidbody b)
    {
        var t = b.Transform;
        b.body!.Position = t.Position;
        b.body.Orientation = t.Rotation;
    }

    // ---------- shapes ----------

    private void RebuildIfDirty(Rigidbody b)
    {
        if (!b.shapesDirty || b.body is null) return;
        b.shapesDirty = false;
        var jb = b.body;
        var list = RefreshColliders(b);
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsTrigger) RemoveStatic(list[i]);
        var t = b.Transform;
        RecipesFor(list, t.Position, Quaternion.Inverse(t.Rotation));
        ApplyRecipes(jb);
        jb.SetMassInertia(b.Mass);
        ApplyMode(b);
    }

    private void ForgetShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (byShape.Remove(shapes[i].ShapeId, out var c) && c.shape == shapes[i]) c.shape = null;
        }
    }

    /// <summary>The shapes that the solid colliders of a list make in the space of a body at origin turned by the inverse of invRotation.</summary>
    private void RecipesFor(List<Collider> list, Vector3 origin, Quaternion invRotation)
    {
        recipes.Clear();
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsTrigger) recipes.Add(RecipeOf(list[i], origin, invRotation));
    }

    private static ShapeRecipe RecipeOf(Collider c, Vector3 origin, Quaternion invRotation)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var recipe = new ShapeRecipe { Collider = c };
        if (c is SphereCollider s)
        {
            recipe.Sphere = true;
            recipe.Radius = MathF.Max(1e-3f, MathF.Abs(s.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        }
        else recipe.Size = Vector3.Max(Vector3.Abs(((BoxCollider)c).Size * scale), new Vector3(1e-3f));
        var at = Vector3.Transform(t.TransformPoint(c.Center) - origin, invRotation);
        var turn = Quaternion.Normalize(invRotation * t.Rotation);
        bool turned = MathF.Abs(turn.W) < 0.99999f;
        if (!turned && at.LengthSquared() < 1e-10f) return recipe;
        recipe.Placed = true;
        recipe.Translation = at;
        recipe.Linear = JMatrix.CreateFromQuaternion(turn);
        return recipe;
    }

    /// <summary>Whether a shape is of the kind a recipe asks for (a box or a ball, placed in the body or at its origin).</summary>
    private static bool Fits(RigidBodyShape shape, in ShapeRecipe recipe)
    {
        if (recipe.Placed)
        {
            if (shape is not TransformedShape placed) return false;
            shape = placed.OriginalShape;
        }
        else if (shape is TransformedShape) return false;
        return recipe.Sphere ? shape is SphereShape : shape is BoxShape;
    }

    private bool FitsAll(JBody jb)
    {
        var shapes = jb.Shapes;
        if (shapes.Count != recipes.Count) return false;
        for (int i = 0; i < recipes.Count; i++)
            if (!Fits(shapes[i], recipes[i])) return false;
        return true;
    }

    /// <summary>Gives the body the shapes of <see cref="recipes"/>: its own set anew in place when they are of the same kinds, else new ones.</summary>
    private void ApplyRecipes(JBody jb)
    {
        ForgetShapes(jb);
        if (FitsAll(jb))
        {
            var shapes = jb.Shapes;
            for (int i = 0; i < recipes.Count; i++)
            {
                var shape = shapes[i];
                Configure(shape, recipes[i]);
                Bind(shape, recipes[i].Collider);
            }
            return;
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < recipes.Count; i++)
        {
            var shape = NewShape(recipes[i]);
            Bind(shape, recipes[i].Collider);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    private void Bind(RigidBodyShape shape, Collider c)
    {
        c.shape = shape;
        byShape[shape.ShapeId] = c;
    }

    private static RigidBodyShape NewShape(in ShapeRecipe recipe)
    {
        RigidBodyShape raw = recipe.Sphere ? new SphereShape(recipe.Radius) : new BoxShape(recipe.Size.X, recipe.Size.Y, recipe.Size.Z);
        return recipe.Placed ? new TransformedShape(raw, recipe.Translation, recipe.Linear) : raw;
    }

    private static void Configure(RigidBodyShape shape, in ShapeRecipe recipe)
    {
        if (shape is TransformedShape placed)
        {
            Configure(placed.OriginalShape, recipe);
            if (placed.Translation != recipe.Translation) placed.Translation = recipe.Translation;
            if (placed.Transformation != recipe.Linear) placed.Transformation = recipe.Linear;
            return;
        }
        if (shape is SphereShape ball)
        {
            if (ball.Radius != recipe.Radius) ball.Radius = recipe.Radius;
        }
        else if (shape is BoxShape box)
        {
            JVector size = recipe.Size;
            if (box.Size != size) box.Size = size;
        }
    }

    /// <summary>A simulation body for new use: a parked one whose shapes fit <see cref="recipes"/> (or any parked one), else a new one.</summary>
    private JBody TakeBody()
    {
        int pick = -1;
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            if (!FitsAll(parked[i])) continue;
            pick = i;
            break;
        }
        if (pick < 0 && parked.Count > 0) pick = parked.Count - 1;
        if (pick < 0)
        {
            var made = J.CreateRigidBody();
            BodiesMade++;
            if (defaultFriction < 0f) defaultFriction = made.Friction;
            return made;
        }
        var jb = parked[pick];
        parked[pick] = parked[^1];
        parked.RemoveAt(parked.Count - 1);
        // back as a fresh body would be: at rest, at the origin, with the default settings
        jb.MotionType = MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.AllowedMotion = MotionAxes.All;
        jb.AffectedByGravity = true;
        jb.Friction = defaultFriction;
        jb.Position = JVector.Zero;
        jb.Orientation = JQuaternion.Identity;
        jb.SetActivationState(true);
        return jb;
    }

    /// <summary>Takes a body out of use: fixed, asleep and far away, its shapes kept for the next user.</summary>
    private void Park(JBody jb)
    {
        ForgetShapes(jb);
        jb.BeginCollide -= onBeginCollide;
        jb.Tag = null;
        jb.MotionType = MotionType.Static;
        int spot = (int)(jb.RigidBodyId % ParkSpots);
        jb.Position = new JVector(0f, ParkDepth, ParkDepth - spot * ParkSpacing);
        jb.Orientation = JQuaternion.Identity;
        jb.SetActivationState(false);
        parked.Add(jb);
    }

    private void BuildStatic(Collider c)
    {
        if (c.world != this || c.IsTrigger || c.staticBody is not null || !c.IsActiveAndEnabled || BodyOf(c) is not null) return;
        var t = c.Transform;
        recipes.Clear();
        recipes.Add(RecipeOf(c, t.Position, Quaternion.Inverse(t.Rotation)));
        var jb = TakeBody();
        ApplyRecipes(jb);
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.MotionType = MotionType.Static;
        jb.Friction = 0.8f;
        c.staticBody = jb;
        statics.Add(c);
    }

    private void RemoveStatic(Collider c)
    {
        if (c.staticBody is not { } jb) return;
        if (jworld is not null) Park(jb);
        c.staticBody = null;
        c.shape = null;
        statics.Remove(c);
    }

    // ---------- the simulation step ----------

    private void StepBodies(float dt)
    {
        bool anyAwake = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.awake && !b.FollowsTransform && b.IsActiveAndEnabled) { anyAwake = true; break; }
        }

        if (!anyAwake)
        {
            TrackFollowers(dt, simulate: false);
            return;
        }

        var w = J;
        // The world's fixed shapes and the bodies moved by code join the simulation when it runs.
        if (staticsToBuild.Count > 0)
        {
            foreach (var c in staticsToBuild) BuildStatic(c);
            staticsToBuild.Clear();
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // a body of triggers only has nothing to do in the simulation
            if (b.IsActiveAndEnabled && b.body is null && (!b.FollowsTransform || HasSolid(b))) EnsureBody(b);
        }
        if (anyBodyDirty)
        {
            anyBodyDirty = false;
            for (int i = 0; i < bodies.Count; i++) RebuildIfDirty(bodies[i]);
        }
        TrackFollowers(dt, simulate: true);
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            var jb = c.staticBody!;
            var p = t.Position;
            var r = t.Rotation;
            if ((Vector3)jb.Position != p || (Quaternion)jb.Orientation != r)
            {
                jb.Position = p;
                jb.Orientation = r;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.FollowsTransform || !b.IsActiveAndEnabled) continue;
            PlaceFreeBody(b);
        }

        touches.Clear();
        touchKeys.Clear();
        w.Step(dt, multiThread: false);
        SimulatedSteps++;

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.FollowsTransform || !b.awake || !b.IsActiveAndEnabled) continue;
            var jb = b.body!;
            var t = b.Transform;
            t.Position = jb.Position;
            t.Rotation = jb.Orientation;
            b.writtenLocalPosition = t.LocalPosition;
            b.writtenLocalRotation = t.LocalRotation;
            b.writtenPosition = t.Position;
            b.writtenRotation = t.Rotation;
            b.written = true;
            float v = ((Vector3)jb.Velocity).Length(), av = ((Vector3)jb.AngularVelocity).Length();
            b.restTime = v < RestSpeed && av < RestSpeed ? b.restTime + dt : 0f;
            if (!jb.IsActive || b.restTime >= RestSeconds) PutToSleep(b);
        }

        SortTouches();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.A.IsDestroyed || touch.B.IsDestroyed) continue;
            SendCollision(touch.A, touch.B, touch.VelocityB - touch.VelocityA);
            if (touch.A.IsDestroyed || touch.B.IsDestroyed) continue;
            SendCollision(touch.B, touch.A, touch.VelocityA - touch.VelocityB);
        }
        touches.Clear();
    }

    /// <summary>
    /// Puts the touches that began in this step in the order of their colliders' numbers (the lower of
    /// each pair, then the higher): the library reports them in the order of its pair table.
    /// </summary>
    private void SortTouches()
    {
        for (int i = 1; i < touches.Count; i++)
        {
            var t = touches[i];
            long key = TouchOrder(t);
            int j = i - 1;
            while (j >= 0 && TouchOrder(touches[j]) > key)
            {
                touches[j + 1] = touches[j];
                j--;
            }
            touches[j + 1] = t;
        }
    }

    private static long TouchOrder(in PendingTouch t)
    {
        int a = t.A.id, b = t.B.id;
        return a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }

    /// <summary>Bodies moved by code: their speed from the last step, and, when the simulation runs, a sweep from there to here.</summary>
    private void TrackFollowers(float dt, bool simulate)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled || b.IsSimulated) continue;
            bool follows = b.FollowsTransform;
            var t = b.Transform;
            if (b.hasLast && !t.IsWorldDirty && t.ChangeStamp == b.lastStamp)
            {
                // not moved since the last step
                if (b.followVelocity != Vector3.Zero)
                {
                    b.followVelocity = Vector3.Zero;
                    if (b.body is { } still && follows)
                    {
                        still.Velocity = JVector.Zero;
                        still.AngularVelocity = JVector.Zero;
                    }
                }
                continue;
            }
            var p = t.Position;
            var r = t.Rotation;
            if (!b.hasLast || Vector3.Distance(p, b.lastPosition) > TeleportDistance)
            {
                b.lastPosition = p;
                b.lastRotation = r;
                b.hasLast = true;
            }
            b.followVelocity = (p - b.lastPosition) / dt;
            if (simulate && follows && b.body is { } jb)
            {
                // each of these moves the body through the broadphase: only what changed is set
                if ((Vector3)jb.Position != b.lastPosition) jb.Position = b.lastPosition;
                if ((Quaternion)jb.Orientation != b.lastRotation) jb.Orientation = b.lastRotation;
                jb.Velocity = b.followVelocity;
                jb.AngularVelocity = AngularVelocity(b.lastRotation, r, dt);
            }
            b.lastPosition = p;
            b.lastRotation = r;
            b.lastStamp = t.ChangeStamp;
        }
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sin = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sin < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt);
    }

    /// <summary>Before the simulation moves a free body: where code put it since the last step.</summary>
    private static void PlaceFreeBody(Rigidbody b)
    {
        var jb = b.body!;
        var t = b.Transform;
        if (!b.awake)
        {
            // asleep: it rides with its transform
            var p = t.Position;
            var r = t.Rotation;
            if ((Vector3)jb.Position != p || (Quaternion)jb.Orientation != r)
            {
                jb.Position = p;
                jb.Orientation = r;
                jb.SetActivationState(false);
            }
            return;
        }
        if (!b.written) return;
        if (t.LocalPosition != b.writtenLocalPosition || t.LocalRotation != b.writtenLocalRotation)
        {
            // set down by code: it starts again from rest where it was put
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            var p = t.Position;
            var r = t.Rotation;
            if (p != b.writtenPosition || r != b.writtenRotation)
            {
                // carried by a parent: same speed, new place
                jb.Position = p;
                jb.Orientation = r;
            }
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        var key = k1 < k2 ? (k1, k2) : (k2, k1);
        if (!touchKeys.Add(key)) return;
        if (!byShape.TryGetValue(k1, out var a) || !byShape.TryGetValue(k2, out var b)) return;
        touches.Add(new PendingTouch
        {
            A = a,
            B = b,
            VelocityA = VelocityOfShapeOwner(a, arbiter),
            VelocityB = VelocityOfShapeOwner(b, arbiter),
        });
    }

    private static Vector3 VelocityOfShapeOwner(Collider c, Arbiter arbiter)
    {
        var owner = c.shape?.RigidBody ?? c.staticBody;
        if (owner is null) owner = arbiter.Body1;
        return owner.MotionType == MotionType.Static ? Vector3.Zero : owner.Velocity;
    }

    /// <summary>Shapes of layers that do not collide, and shapes of one body, never meet.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!world.byShape.TryGetValue(a.ShapeId, out var ca) || !world.byShape.TryGetValue(b.ShapeId, out var cb)) return true;
            return world.LayersCollide(LayerOf(ca), LayerOf(cb));
        }
    }
}
