/*
 * Finds trigger overlaps once per physics step, tells listeners about them, and answers ray and
 * ball queries over the same collider list. StepTriggers sorts the registered colliders, copies
 * those that matter into entries, sweeps them into contacts, and compares the contact keys with
 * the last step's to pick enter, stay or exit. Listeners are called after the sweep is complete,
 * so they may move, disable or destroy objects; ids are checked again before each call. Queries
 * read the list directly, whatever its order, and share the shape tests with the sweep. The static
 * Physics class forwards to the world of the running host.
 */
namespace Shredline.Engine.Physics;

/// <summary>
/// The trigger pass of the physics step and the world's queries. The colliders are kept sorted along
/// z (the track runs along z, so most pairs are far apart there): each step the list is put back in
/// order (it barely changes between steps) and only colliders whose spans along z overlap are tested.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// What the sweep needs of one collider, read once per step so that the pair loop does not look
    /// up objects and transforms again.
    /// </summary>
    private struct Entry
    {
        public Collider Collider;
        public Rigidbody? Body;
        public int Id;
        public int Layer;
        public bool Trigger;
        public WorldShape Shape;
    }

    /// <summary>
    /// One overlapping pair, with A the collider of the smaller id. The ids are kept beside the
    /// references because a collider gets a new id when it is registered again, and must then not
    /// pass for the one that overlapped.
    /// </summary>
    private struct Contact
    {
        public Collider A, B;
        public int IdA, IdB;
        public long Key;
    }

    /// <summary>
    /// Filled when a pair enters, read on each later step and removed when the pair ends. The
    /// answer therefore holds for the whole overlap, even if components are added meanwhile.
    /// </summary>
    private readonly Dictionary<long, bool> stayWanted = new();

    /// <summary>
    /// Serves both as the limit below which a length or slope counts as zero and as padding in the
    /// box test.
    /// </summary>
    private const float Epsilon = 1e-6f;

    private readonly List<Collider> colliders = new(64);
    private readonly List<Rigidbody> bodies = new(16);
    /// <summary>
    /// Bit b of collides[a] is set when layers a and b may touch. The matrix is kept symmetric, so
    /// testing one direction is enough.
    /// </summary>
    private readonly uint[] collides = new uint[32];
    private Entry[] entries = new Entry[64];
    /// <summary>
    /// The pair of lists swaps roles at the end of each step: between steps previous holds the
    /// latest overlaps and current is empty. The key sets swap along with them.
    /// </summary>
    private List<Contact> current = new(64), previous = new(64);
    private HashSet<long> currentKeys = new(), previousKeys = new();
    /// <summary>
    /// Grows with every registration and is not handed out twice, so an id names one stay of a
    /// collider in this world.
    /// </summary>
    private int nextId = 1;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        // All bits set: every pair of layers touches until it is ignored.
        Array.Fill(collides, uint.MaxValue);
    }

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            // Without a jworld only the field changes.
            if (jworld is not null) jworld.Gravity = value;
        }
    }

    /// <summary>Number of enabled colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger overlaps found by the last step.</summary>
    public int ContactCount => previous.Count;

    // ---------- layers ----------

    /// <summary>Colliders of these two layers never touch (or do again, with ignore false).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // Both halves are written to keep the matrix symmetric. Ignoring layers 3 and 5 clears
            // bit 5 of collides[3] and bit 3 of collides[5].
            collides[layerA] &= ~(1u << layerB);
            collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            collides[layerA] |= 1u << layerB;
            collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (collides[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends of the range.
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    internal static int LayerOf(Collider c)
    {
        int l = c.GameObject.Layer;
        // An object may carry a layer outside 0 to 31; it counts as layer 0 here, which keeps the
        // matrix index and the bit shifts in range.
        return (uint)l < 32 ? l : 0;
    }

    // ---------- registry ----------

    internal void Register(Collider c)
    {
        // Registering twice changes nothing; a collider held by another world leaves that one
        // first.
        if (c.world == this) return;
        c.world?.Unregister(c);
        c.world = this;
        // A fresh id each time means that a collider switched off and on again while overlapping
        // starts a new pair and gets a new enter.
        c.id = nextId++;
        // Goes to the end, out of z order, until the next StepTriggers sorts it in.
        colliders.Add(c);
        ColliderAdded(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        colliders.Remove(c);
        ColliderRemoved(c);
        // Cleared last, so ColliderRemoved still sees the collider as belonging here. From now on
        // IsCurrent fails for its old contacts.
        c.world = null;
    }

    /// <summary>
    /// Whether the collider is still in the same registration it had when the contact was recorded.
    /// </summary>
    private bool IsCurrent(Collider c, int id) => c.world == this && c.id == id && !c.IsDestroyed;

    // ---------- the trigger pass ----------

    private void StepTriggers()
    {
        int n = colliders.Count;
        // The old contents are not copied, since the array is filled anew each step. With 64
        // slots, 65 colliders lead to 128.
        if (entries.Length < n) entries = new Entry[Math.Max(n, entries.Length * 2)];

        // back into order along z (insertion sort: the order barely changes from step to step)
        for (int i = 1; i < n; i++)
        {
            var c = colliders[i];
            // Reading CachedShape also brings the shape of a moved object up to date, so the order
            // follows this step's placement.
            float z = c.CachedShape.Min.Z;
            int j = i - 1;
            while (j >= 0 && colliders[j].CachedShape.Min.Z > z)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = c;
        }

        // Fixed solid shapes (the ground, walls) take no part: a trigger needs a body on one side, and
        // a solid touch is the simulation's.
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            var body = BodyOf(c);
            if (body is null && !c.IsTrigger) continue;
            // Filled from the front in list order, so entries stay sorted by their lower z, which
            // the sweep relies on.
            ref var e = ref entries[m++];
            e.Collider = c;
            e.Body = body;
            e.Id = c.id;
            e.Layer = LayerOf(c);
            e.Trigger = c.IsTrigger;
            e.Shape = c.CachedShape;
        }
        n = m;

        current.Clear();
        currentKeys.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var a = ref entries[i];
            float maxZ = a.Shape.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                ref var b = ref entries[j];
                // Entries are sorted by Min.Z, so all later ones start beyond this one too. If a
                // spans z 0 to 2 and b starts at 3, the rest can be skipped.
                if (b.Shape.Min.Z > maxZ) break;
                if (!a.Trigger && !b.Trigger) continue; // solid touches are the simulation's
                if (a.Body is null && b.Body is null) continue;
                // Two missing bodies were dealt with just above, so equal references here mean
                // colliders of one real body.
                if (ReferenceEquals(a.Body, b.Body)) continue;
                if ((collides[a.Layer] & (1u << b.Layer)) == 0) continue;
                if (!BoundsOverlap(a.Shape, b.Shape) || !Overlap(a.Shape, b.Shape)) continue;
                // Ordering by id and not by z gives a pair the same key even when the two
                // colliders pass each other along z.
                bool aFirst = a.Id < b.Id;
                ref var first = ref aFirst ? ref a : ref b;
                ref var second = ref aFirst ? ref b : ref a;
                // The first id fills the upper 32 bits and the second the lower: ids 3 and 7 give
                // 12884901895. The uint cast keeps a sign from spreading into the upper half.
                long key = ((long)first.Id << 32) | (uint)second.Id;
                if (!currentKeys.Add(key)) continue;
                current.Add(new Contact { A = first.Collider, B = second.Collider, IdA = first.Id, IdB = second.Id, Key = key });
            }
        }

        // entries hold references only for this step
        for (int i = 0; i < n; i++) { entries[i].Collider = null!; entries[i].Body = null; }

        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            bool stayed = previousKeys.Contains(c.Key);
            // a pair hears of every step it stays only when one side listens for it
            if (!stayed) stayWanted[c.Key] = WantsStay(c.A) || WantsStay(c.B);
            else if (!stayWanted.TryGetValue(c.Key, out bool wants) || !wants) continue;
            var phase = stayed ? Phase.Stay : Phase.Enter;
            if (IsCurrent(c.A, c.IdA) && IsCurrent(c.B, c.IdB)) SendTrigger(c.A, c.B, phase);
            // Checked again because the listener just called may have disabled or destroyed either
            // collider.
            if (IsCurrent(c.A, c.IdA) && IsCurrent(c.B, c.IdB)) SendTrigger(c.B, c.A, phase);
        }

        // Exits go out after all enters and stays of the step. A pair of the last step that is
        // missing from the current keys has ended.
        for (int i = 0; i < previous.Count; i++)
        {
            var c = previous[i];
            if (currentKeys.Contains(c.Key)) continue;
            // Removed even when no exit can be sent, or keys of vanished colliders would pile up.
            stayWanted.Remove(c.Key);
            // a collider that was switched off or destroyed leaves without an exit
            if (IsCurrent(c.A, c.IdA) && IsCurrent(c.B, c.IdB)) SendTrigger(c.A, c.B, Phase.Exit);
            if (IsCurrent(c.A, c.IdA) && IsCurrent(c.B, c.IdB)) SendTrigger(c.B, c.A, Phase.Exit);
        }

        (previous, current) = (current, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        // After the swap these hold the results of the step before last; clearing keeps their
        // memory for reuse.
        current.Clear();
        currentKeys.Clear();
    }

    private enum Phase { Enter, Stay, Exit }

    /// <summary>
    /// Reflection runs once per listener type; the answer is shared by all worlds, hence the lock.
    /// </summary>
    private static readonly Dictionary<Type, bool> staysByType = new();

    /// <summary>Whether a listener on the collider's object (or its body's) has its own stay step.</summary>
    private static bool WantsStay(Collider c)
    {
        // Looks at the same objects SendTrigger delivers to: the collider's own, then its body's
        // when that is another one.
        if (ObjectWantsStay(c.GameObject)) return true;
        var body = c.AttachedRigidbody;
        return body is not null && body.GameObject != c.GameObject && ObjectWantsStay(body.GameObject);
    }

    private static bool ObjectWantsStay(GameObject go)
    {
        for (int k = 0; k < go.ComponentCount; k++)
        {
            var comp = go.GetComponentAt(k);
            // Disabled listeners count as well, because the answer is kept for the whole overlap
            // and they may be enabled during it.
            if (comp is not ITriggerListener) continue;
            var type = comp.GetType();
            bool wants;
            lock (staysByType)
            {
                if (!staysByType.TryGetValue(type, out wants))
                {
                    // A class that leaves OnTriggerStay to the interface's empty default has no
                    // target method declared in its own type, so it does not ask for stays.
                    // Comparing the interface's method name also finds explicit implementations.
                    var map = type.GetInterfaceMap(typeof(ITriggerListener));
                    wants = false;
                    for (int m = 0; m < map.InterfaceMethods.Length; m++)
                        if (map.InterfaceMethods[m].Name == nameof(ITriggerListener.OnTriggerStay) && map.TargetMethods[m].DeclaringType == type) wants = true;
                    staysByType[type] = wants;
                }
            }
            if (wants) return true;
        }
        return false;
    }

    /// <summary>
    /// Tells one side only; StepTriggers calls it twice per pair with the roles swapped.
    /// </summary>
    private static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        var go = self.GameObject;
        SendTriggerTo(go, other, phase);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != go) SendTriggerTo(body.GameObject, other, phase);
    }

    private static void SendTriggerTo(GameObject go, Collider other, Phase phase)
    {
        // The count is read on every turn because a listener may add or remove components of this
        // object.
        for (int k = 0; k < go.ComponentCount; k++)
        {
            // A listener earlier in the loop may have destroyed either side; the remaining ones
            // then hear nothing.
            if (go.IsDestroyed || other.IsDestroyed) return;
            if (go.GetComponentAt(k) is not ITriggerListener l) continue;
            var comp = go.GetComponentAt(k);
            if (!comp.IsActiveAndEnabled) continue;
            // An exception is logged and the loop goes on, so one failing listener does not
            // silence the others or break off the step.
            try
            {
                switch (phase)
                {
                    case Phase.Enter: l.OnTriggerEnter(other); break;
                    case Phase.Stay: l.OnTriggerStay(other); break;
                    case Phase.Exit: l.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{comp.GetType().Name}.OnTrigger{phase} on '{go.Name}'");
            }
        }
    }

    private static void SendCollision(Collider self, Collider other, Vector3 relativeVelocity)
    {
        var go = self.GameObject;
        // Listeners on the collider's object and on the body's object get the same value, so a
        // body can tell from ThisCollider which of its colliders was touched.
        var collision = new Collision(other, self, relativeVelocity);
        SendCollisionTo(go, collision);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != go) SendCollisionTo(body.GameObject, collision);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        for (int k = 0; k < go.ComponentCount; k++)
        {
            // The same checks between calls as in SendTriggerTo, for the same reason.
            if (go.IsDestroyed || collision.Collider.IsDestroyed) return;
            if (go.GetComponentAt(k) is not ICollisionListener l) continue;
            var comp = go.GetComponentAt(k);
            if (!comp.IsActiveAndEnabled) continue;
            try { l.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception(e, $"{comp.GetType().Name}.OnCollisionEnter on '{go.Name}'"); }
        }
    }

    // ---------- queries ----------

    /// <summary>The nearest collider along a ray that starts outside it, within maxDistance and the layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        // The direction need not have unit length, but a zero, infinite or NaN one hits nothing.
        // Distances are in world units, as dir is normalized.
        if (len < Epsilon || !float.IsFinite(len)) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        // a ray of finite length only meets shapes whose box its own box touches
        bool bounded = float.IsFinite(maxDistance);
        // An infinite distance times a zero component would give NaN, so an endless ray keeps its
        // origin here and skips the box check.
        var end = bounded ? origin + dir * maxDistance : origin;
        var rayMin = Vector3.Min(origin, end);
        var rayMax = Vector3.Max(origin, end);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << LayerOf(c))) == 0) continue;
            if (!hitTriggers && c.IsTrigger) continue;
            ref readonly var shape = ref c.CachedShape;
            if (bounded && (shape.Max.X < rayMin.X || shape.Min.X > rayMax.X || shape.Max.Y < rayMin.Y || shape.Min.Y > rayMax.Y
                || shape.Max.Z < rayMin.Z || shape.Min.Z > rayMax.Z)) continue;
            if (!c.IsActiveAndEnabled) continue;
            // A hit at exactly maxDistance counts, and of two hits at equal distance the one later
            // in the list wins.
            if (!RayShape(origin, dir, shape, out float t, out var normal) || t > best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = t, Point = origin + dir * t, Normal = normal };
        }
        return found;
    }

    /// <summary>Adds to <paramref name="into"/> every enabled collider in the layer mask that a ball overlaps; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        int added = 0;
        // The ball is dressed as a collider shape to go through the same tests as triggers. Its
        // axes stay unset, since the sphere tests do not read them.
        var ball = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Min = center - new Vector3(radius), Max = center + new Vector3(radius) };
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (!hitTriggers && c.IsTrigger)) continue;
            if ((layerMask & (1 << LayerOf(c))) == 0) continue;
            ref readonly var s = ref c.CachedShape;
            if (!BoundsOverlap(ball, s) || !Overlap(ball, s)) continue;
            into.Add(c);
            added++;
        }
        return added;
    }

    /// <summary>Whether two colliders overlap now (their layers and bodies aside).</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        // Works out both shapes anew and leaves the colliders' caches alone.
        a.GetWorldShape(out var sa);
        b.GetWorldShape(out var sb);
        return BoundsOverlap(sa, sb) && Overlap(sa, sb);
    }

    // ---------- geometry ----------

    private static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            // Touching counts as overlap: radii 1 and 2 with centres 3 apart give 9 <= 9. Squares
            // save the root.
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Kind == ShapeKind.Sphere) return SphereBox(a, b);
        if (b.Kind == ShapeKind.Sphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        // Clamping the centre's offset to the half size along each box axis gives the box's
        // nearest point; a centre inside gives itself, at distance 0. For a box of half size 1 at
        // the origin and a ball of radius 2 at (3, 0, 0), that point is (1, 0, 0) and 4 <= 4
        // overlaps.
        var d = sphere.Center - box.Center;
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aAxes = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bAxes = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds the dot product of a's axis i and b's axis j, which
                // expresses b's axes in a's frame.
                r[i * 3 + j] = Vector3.Dot(aAxes[i], bAxes[j]);
                // When two edges are nearly parallel their cross product almost vanishes and
                // rounding alone could look like a gap; the padding prevents that at the cost of a
                // slightly larger reach.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Epsilon;
            }
        }
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, aAxes[0]), Vector3.Dot(d, aAxes[1]), Vector3.Dot(d, aAxes[2])];

        for (int i = 0; i < 3; i++)
        {
            // How far b reaches along a's axis i. One axis with a gap proves the boxes apart:
            // aligned boxes of half size 1 with centres 3 apart give 3 > 1 + 1.
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            // Turns the centre offset from a's frame onto b's axis j, using column j.
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // On the cross product of a's axis i and b's axis j, those two axes themselves
                // reach nothing, so only the other two of each box count. The product is not
                // normalized, as both sides of the comparison scale alike.
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Expects dir to have unit length. On a miss, or when the ray starts inside, it returns false
    /// with distance 0 and a zero normal.
    /// </summary>
    private static bool RayShape(Vector3 origin, Vector3 dir, in WorldShape s, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            var m = origin - s.Center;
            float b = Vector3.Dot(m, dir);
            float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
            if (c <= 0f) return false; // starts inside
            // Outside the ball and heading away from its centre, so it cannot be hit.
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            // The smaller root is where the ray enters. From 5 units away straight at a ball of
            // radius 1: b = -5, c = 24, disc = 1, distance 4.
            distance = -b - MathF.Sqrt(disc);
            // With radius 0 the hit point is the centre itself and normalizing would give NaN, so
            // the normal faces back along the ray.
            normal = s.Radius > 0f ? Vector3.Normalize(origin + dir * distance - s.Center) : -dir;
            return true;
        }

        Span<Vector3> axes = [s.AxisX, s.AxisY, s.AxisZ];
        Span<float> half = [s.Half.X, s.Half.Y, s.Half.Z];
        var rel = origin - s.Center;
        // The box is the overlap of three slabs; tMin and tMax bound the part of the ray within
        // all slabs so far. Starting tMin at 0 rules out boxes behind the origin.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float o = Vector3.Dot(rel, axes[i]);
            float d = Vector3.Dot(dir, axes[i]);
            if (MathF.Abs(o) > half[i]) inside = false;
            // Running parallel to this slab, the ray is either outside it for good or not limited
            // by it; dividing by d would be useless.
            if (MathF.Abs(d) < Epsilon)
            {
                if (MathF.Abs(o) > half[i]) return false;
                continue;
            }
            float t1 = (-half[i] - o) / d, t2 = (half[i] - o) / d;
            float sign = -1f;
            // Swapped times mean that the ray enters through the face on the positive side. With o
            // = 5, d = -1 and half 1, the times 6 and 4 become 4 and 6, and the normal points
            // along the positive axis.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            tMax = MathF.Min(tMax, t2);
            // The ray leaves one slab before it enters another, so it passes the box by.
            if (tMin > tMax) return false;
        }
        if (inside || enterAxis < 0) return false;
        distance = tMin;
        normal = axes[enterAxis] * enterSign;
        return true;
    }
}

/// <summary>Physics of the running game: gravity, the layer collision matrix and queries.</summary>
public static class Physics
{
    /// <summary>Layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on every call, so it follows the current host; without one, every member that uses
    /// it throws.
    /// </summary>
    private static PhysicsWorld W => GameHost.Current?.Physics ?? throw new InvalidOperationException("No game host is running.");

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>Colliders of these two layers never touch (or do again, with ignore false).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The nearest collider along a ray (one that the ray starts inside of is not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// For callers that need only yes or no; triggers count as hits here.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Adds the colliders a ball overlaps to the list (which is not cleared); returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.OverlapSphere(center, radius, into, layerMask, hitTriggers);
}
