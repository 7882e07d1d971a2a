using System.Numerics;
using Raylib_cs;
using Shredline.Platform;

namespace Shredline.Render;

/// <summary>
/// Draws the 3D world into the letterboxed canvas area: sky, sun and far hills, the ground, road strips,
/// the scenery of the current map streamed along the road, cars and the shredder. All meshes are uploaded
/// once; a frame is a few hundred mesh draws with one small vertex-lit shader.
/// </summary>
public sealed class WorldPainter : IDisposable
{
    /// <summary>How far the ground reaches sideways from the road's centre line.</summary>
    public const float GroundReach = 170f;

    /// <summary>Small props (bushes, rocks, cones) are left out of scenery pieces further away than this.</summary>
    public const float DetailDistance = 100f;

    // Scenery is uploaded in pieces of this many slots, both sides of the road in one: a few draws per
    // tile, while a piece is still small enough to be culled and to switch to its far mesh on its own.
    private const int SlotsPerChunk = 10;

    private readonly MeshBuilder builder = new();
    private readonly MeshBuilder detailBuilder = new();
    private readonly WorldShader shader;
    private readonly MeshBuilder[] props = new MeshBuilder[(int)Prop.Count];
    private readonly PropPlacement[] placements = new PropPlacement[SceneryLayout.MaxPerSlot];
    private readonly ShredderModel shredder;
    private readonly SkyPainter sky;
    private MapLook look;
    private Matrix4x4 viewProjection;
    private Vector3 viewPosition;
    private (int X, int Y, int W, int H) viewport;
    private bool inWorld;
    private bool loaded;

    /// <summary>Needs an open window. Builds the models and the scenery props for the given map's look.</summary>
    public WorldPainter(MapLook look)
    {
        shader = new WorldShader();
        shredder = new ShredderModel(builder);
        for (int i = 0; i < props.Length; i++)
        {
            props[i] = new MeshBuilder();
            PropMeshes.Fill((Prop)i, props[i]);
        }

        sky = new SkyPainter();
        this.look = look;
        sky.SetLook(look);
        loaded = true;
    }

    public MapLook Look => look;

    /// <summary>The colour to clear the window with before <see cref="Begin"/>: the fog, seen where the ground ends.</summary>
    public Color ClearColor => sky.ClearColor;

    public RoadShape RoadShape { get; set; } = RoadShape.Default;

    /// <summary>Triangles of the shredder model (body, both rollers, lights).</summary>
    public int ShredderTriangles => shredder.Body.TriangleCount + 2 * shredder.Roller.TriangleCount + shredder.Beacons.TriangleCount;

    /// <summary>How many road strips the last frame drew (after culling).</summary>
    public int StripsDrawn { get; private set; }

    /// <summary>Triangles in the strips drawn by the last frame.</summary>
    public int StripTriangles { get; private set; }

    /// <summary>False when the GL driver refused the world shader (the world then draws without fog).</summary>
    public bool ShaderOk => shader.IsValid;

    /// <summary>Switches to another map's colours and scenery; strips built before keep their old look.</summary>
    public void SetLook(MapLook newLook)
    {
        look = newLook;
        sky.SetLook(newLook);
    }

    public CarModel BuildCar(CarStyle style) => new(style, builder);

    // ---- ramps, pickups, props and particles ----

    /// <summary>Builds the recipes of the ramps, pickups and props.</summary>
    public StuntModels BuildStuntModels() => new(builder);

    /// <summary>A relit model at a world transform, skipped when its reach around its origin is out of view.</summary>
    public void DrawModel(RelitMesh mesh, in Matrix4x4 world, float reach, Color tint)
    {
        if (!InView(world.Translation, reach))
        {
            return;
        }

        mesh.Relight(RotationOf(world), look);
        shader.Draw(mesh.Mesh, world, tint);
    }

    /// <summary>
    /// As <see cref="DrawModel(RelitMesh, in Matrix4x4, float, Color)"/>, lit as if turned by the given
    /// rotation: for many copies of a part whose light need not follow every turn (it is re-lit only when
    /// that rotation changes).
    /// </summary>
    public void DrawModel(RelitMesh mesh, in Matrix4x4 world, float reach, Color tint, Quaternion lightRotation)
    {
        if (!InView(world.Translation, reach))
        {
            return;
        }

        mesh.Relight(lightRotation, look);
        shader.Draw(mesh.Mesh, world, tint);
    }

    /// <summary>One particle: a small cube at a world point, blended.</summary>
    public void DrawParticle(Vector3 world, float size, Color color)
    {
        Vector3 p = RenderSpace.ToRender(world);
        Raylib.DrawCube(p, size, size, size, color);
    }

    /// <summary>
    /// Uploads a stretch of track (for example one tile) from its centre-line samples, in distance order:
    /// the road, the ground out to <see cref="GroundReach"/> and the map's scenery. The scenery of each
    /// fixed slot of the track depends only on the slot's number, so a place looks the same every time it
    /// is built.
    /// </summary>
    public RoadStrip BuildRoad(ReadOnlySpan<RoadSample> samples, bool withGround = true, bool withScenery = true)
    {
        var parts = new List<RoadStrip.Part>();
        builder.Clear();
        RoadMeshes.Fill(samples, RoadShape, look, builder);
        if (withGround)
        {
            RoadMeshes.FillGround(samples, RoadShape, look, GroundReach, builder);
        }

        AddParts(builder, parts);
        int sceneryFrom = parts.Count;
        if (withScenery && samples.Length > 1)
        {
            AddScenery(samples, parts);
        }

        float start = samples.Length > 0 ? samples[0].Distance : 0f;
        float end = samples.Length > 0 ? samples[^1].Distance : 0f;
        return new RoadStrip(parts, start, end) { SceneryFrom = sceneryFrom };
    }

    /// <summary>
    /// Starts a world frame: paints the sky into the canvas area of the window and enters 3D drawing with
    /// the given camera. Call inside BeginDrawing, before the interface. Drawing into a render texture,
    /// give its height as targetHeight (the viewport is placed from the bottom of the target).
    /// </summary>
    public void Begin(in WorldView view, Letterbox box, float timeSeconds, int targetHeight = 0)
    {
        viewport = box.Viewport;
        viewPosition = view.Position;
        float aspect = viewport.W / (float)Math.Max(1, viewport.H);
        float fov = view.FovY * MathF.PI / 180f;
        // Nothing past the fog's end can be seen (it is all fog colour, like the background), so the far
        // plane stops there and strips beyond are culled.
        float farPlane = MathF.Min(view.Far, look.FogFar + 2f);
        Vector3 eye = RenderSpace.ToRender(view.Position);
        Vector3 target = RenderSpace.ToRender(view.Target);
        Matrix4x4 viewMatrix = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, view.Near, farPlane);
        viewProjection = viewMatrix * projection;

        sky.Draw(this, view, viewport, timeSeconds);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(fov, aspect, view.Near, farPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, Vector3.UnitY));
        Rlgl.EnableDepthTest();
        // The world is opaque apart from the car shadows, which switch blending on for themselves.
        Rlgl.DisableColorBlend();
        int windowHeight = targetHeight > 0 ? targetHeight : Raylib.GetRenderHeight();
        Rlgl.Viewport(viewport.X, windowHeight - viewport.Y - viewport.H, viewport.W, viewport.H);
        shader.SetEnvironment(look, view.Position);
        if (receiving)
        {
            receiver!.SetFrame(look, view.Position, shadowFrame);
        }

        inWorld = true;
        StripsDrawn = 0;
        StripTriangles = 0;
    }

    /// <summary>Leaves 3D drawing; the interface can follow.</summary>
    public void End()
    {
        if (!inWorld)
        {
            return;
        }

        inWorld = false;
        receiving = false;
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Draws the pieces of a strip that are in view; small props only within <see cref="DetailDistance"/>.
    /// The scenery goes first and the ground it stands on after it, so the depth test turns away the ground
    /// hidden behind it before it is shaded.
    /// </summary>
    public void DrawRoad(RoadStrip strip)
    {
        if (!strip.IsLoaded)
        {
            return;
        }

        var parts = strip.Parts;
        int from = Math.Clamp(strip.SceneryFrom, 0, parts.Count);
        bool any = DrawParts(parts, from, parts.Count);
        if (casting)
        {
            // The road and the ground only take shadows.
            return;
        }

        any |= DrawParts(parts, 0, from, receiving);
        if (any)
        {
            StripsDrawn++;
        }
    }

    /// <summary>How far a strip lies from the camera of this frame, along the track (0 when the camera is over it).</summary>
    public float DistanceTo(RoadStrip strip)
    {
        float z = viewPosition.Z;
        return z < strip.StartDistance ? strip.StartDistance - z : z > strip.EndDistance ? z - strip.EndDistance : 0f;
    }

    private bool DrawParts(List<RoadStrip.Part> parts, int from, int to, bool takeShadows = false)
    {
        bool any = false;
        for (int i = from; i < to; i++)
        {
            RoadStrip.Part part = parts[i];
            if (!BoxInView(part.Min, part.Max))
            {
                continue;
            }

            // The small props' shadows are too small to see: the scenery casts with its far mesh.
            Mesh mesh = part.HasFar && (casting || DistanceToBox(viewPosition, part.Min, part.Max) > DetailDistance) ? part.Far : part.Near;
            any = true;
            StripTriangles += mesh.TriangleCount;
            if (takeShadows)
            {
                receiver!.Draw(mesh);
                continue;
            }

            shader.Draw(mesh, Matrix4x4.Identity, Color.White);
        }

        return any;
    }

    /// <summary>
    /// A car: body at the given world transform (origin on the ground between the wheels, facing +z),
    /// wheels spun by the angle (degrees, forward roll positive) and the front pair steered.
    /// </summary>
    public void DrawCar(CarModel car, in Matrix4x4 world, float wheelSpinDegrees, float steerDegrees = 0f, bool shadow = true,
        float bodyDissolve = 0f, float wheelsDissolve = 0f)
    {
        if (!InView(world.Translation, car.Style.Length))
        {
            return;
        }

        if (shadow)
        {
            DrawCarShadow(car, world, bodyDissolve);
        }

        Quaternion rotation = RotationOf(world);
        car.Body.Relight(rotation, look);
        car.Wheel.Relight(rotation, look);
        shader.Dissolve = bodyDissolve;
        shader.Draw(car.Body.Mesh, world, Color.White);
        shader.Dissolve = wheelsDissolve;
        float spin = wheelSpinDegrees * MathF.PI / 180f;
        float steer = steerDegrees * MathF.PI / 180f;
        for (int i = 0; i < 4; i++)
        {
            // Wheels 0 and 2 are on the left: the model is turned round so its rim faces out, and spun the other way.
            bool left = (i & 1) == 0;
            Matrix4x4 wheel = Matrix4x4.CreateRotationX(left ? -spin : spin);
            if (left)
            {
                wheel *= Matrix4x4.CreateRotationY(MathF.PI);
            }

            if (i < 2)
            {
                wheel *= Matrix4x4.CreateRotationY(steer);
            }

            wheel *= Matrix4x4.CreateTranslation(car.WheelOffsets[i]) * world;
            shader.Draw(car.Wheel.Mesh, wheel, Color.White);
        }
        shader.Dissolve = 0f;
    }

    /// <summary>
    /// A car's shadow on the road, blended over what is drawn there: draw it after the road, and after the
    /// body so that the body hides the part under it. It fades as the car leaves the ground, and with the
    /// body's dissolve.
    /// </summary>
    public void DrawCarShadow(CarModel car, in Matrix4x4 world, float bodyDissolve = 0f)
    {
        if (casting || !InView(world.Translation, car.Style.Length))
        {
            return;
        }

        Vector3 p = world.Translation;
        Vector3 f = Vector3.TransformNormal(Vector3.UnitZ, world);
        float fade = Math.Clamp(1f - MathF.Max(0f, p.Y) / 6f, 0f, 1f) * (1f - bodyDissolve);
        if (fade > 0f)
        {
            Matrix4x4 sw = RenderSpace.Facing(new Vector3(p.X, 0.05f, p.Z), new Vector3(f.X, 0f, f.Z));
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            shader.Draw(car.Shadow, sw, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * fade)));
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The shredder at a world transform (origin on the ground at its centre, mouth towards +z).</summary>
    public void DrawShredder(in Matrix4x4 world, float rollerDegrees, float timeSeconds)
    {
        if (!InView(world.Translation + new Vector3(0, 4f, 0), 10f))
        {
            return;
        }

        Quaternion rotation = RotationOf(world);
        shredder.Body.Relight(rotation, look);
        shredder.Roller.Relight(rotation, look);
        float pulse = 0.55f + 0.45f * MathF.Sin(timeSeconds * 9f);
        shredder.Beacons.Relight(rotation, look, MathF.Round(pulse * 8f) / 8f);
        shader.Draw(shredder.Body.Mesh, world, Color.White);
        float a = rollerDegrees * MathF.PI / 180f;
        shader.Draw(shredder.Roller.Mesh, Matrix4x4.CreateRotationX(-a) * Matrix4x4.CreateTranslation(ShredderModel.UpperRoller) * world, Color.White);
        shader.Draw(shredder.Roller.Mesh, Matrix4x4.CreateRotationX(a + 0.3f) * Matrix4x4.CreateTranslation(ShredderModel.LowerRoller) * world, Color.White);
        shader.Draw(shredder.Beacons.Mesh, world, Color.White);
    }

    private static Quaternion RotationOf(in Matrix4x4 world)
    {
        return Matrix4x4.Decompose(world, out _, out Quaternion rotation, out _) ? rotation : Quaternion.Identity;
    }

    // ---- the sun's shadows (high quality) ----

    private ShadowMap? shadowMap;
    private ShadowReceiverShader? receiver;
    private bool shadowsFailed;
    private ShadowFrame shadowFrame;
    private float castReachScale;
    private bool casting;
    private bool receiving;

    /// <summary>True between <see cref="BeginShadows"/> and <see cref="EndShadows"/>: the draws go into the sun's depth map.</summary>
    public bool Casting => casting;

    /// <summary>
    /// Starts the shadow pass of a frame, before <see cref="Begin"/>: the light box is fitted to the view,
    /// and the cars, models and scenery drawn until <see cref="EndShadows"/> go into the depth map (culled to
    /// the box, depth only). The frame's road and ground then take the shadows. False, and nothing to draw,
    /// when the driver cannot give a depth map (logged once; the frame is drawn without shadows).
    /// </summary>
    public bool BeginShadows(in WorldView view, Letterbox box, ShadowSettings settings)
    {
        if (shadowsFailed || !shader.IsValid)
        {
            return false;
        }

        if (shadowMap is null)
        {
            shadowMap = ShadowMap.TryCreate(settings.MapSize, out string error);
            receiver = shadowMap is null ? null : new ShadowReceiverShader(shadowMap, settings);
            if (shadowMap is null || !receiver!.IsValid)
            {
                Shredline.Engine.Log.Warning("No sun shadows: " + (shadowMap is null ? error : "the shadow shader did not compile") + ".");
                shadowsFailed = true;
                return false;
            }

            Shredline.Engine.Log.Info($"Sun shadows: a {shadowMap.Size} x {shadowMap.Size} depth map.");
        }

        var vp = box.Viewport;
        shadowFrame = ShadowFrame.Fit(view, vp.Width / (float)Math.Max(1, vp.Height), look.SunDirection, settings);
        viewProjection = shadowFrame.ViewProjection;
        viewPosition = view.Position;
        castReachScale = 2f / shadowFrame.Size;
        casting = true;
        shader.Caster = shadowMap;
        shadowMap.Begin(shadowFrame);
        return true;
    }

    /// <summary>Ends the shadow pass; the window's framebuffer is drawn to again.</summary>
    public void EndShadows()
    {
        if (!casting)
        {
            return;
        }

        casting = false;
        shader.Caster = null;
        shadowMap!.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        receiving = true;
    }

    /// <summary>Projects a world point to window pixels; false when it is behind the camera.</summary>
    public bool Project(Vector3 world, out Vector2 window)
    {
        Vector4 clip = Vector4.Transform(new Vector4(RenderSpace.ToRender(world), 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            window = default;
            return false;
        }

        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        window = new Vector2(viewport.X + (nx * 0.5f + 0.5f) * viewport.W, viewport.Y + (0.5f - ny * 0.5f) * viewport.H);
        return true;
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        receiver?.Dispose();
        shadowMap?.Dispose();
        shredder.Dispose();
        sky.Dispose();
        shader.Dispose();
    }

    private void AddScenery(ReadOnlySpan<RoadSample> samples, List<RoadStrip.Part> parts)
    {
        float start = samples[0].Distance;
        float end = samples[^1].Distance;
        long first = (long)MathF.Ceiling(start / SceneryLayout.SlotLength);
        long last = (long)MathF.Ceiling(end / SceneryLayout.SlotLength) - 1;
        for (long chunk = first; chunk <= last; chunk += SlotsPerChunk)
        {
            long chunkEnd = Math.Min(last, chunk + SlotsPerChunk - 1);
            {
                builder.Clear();
                detailBuilder.Clear();
                int cursor = 0;
                for (long slot = chunk; slot <= chunkEnd; slot++)
                {
                    int count = SceneryLayout.Place(look.Scenery, slot, placements, look.SceneryDensity);
                    for (int i = 0; i < count; i++)
                    {
                        PropPlacement pl = placements[i];
                        RoadSample s = RoadMeshes.Sample(samples, slot * SceneryLayout.SlotLength + pl.Along, ref cursor);
                        Vector3 pos = s.Position + s.Right * pl.Lateral;
                        pos.Y = 0f;
                        float roadYaw = MathF.Atan2(s.Tangent.X, s.Tangent.Z);
                        Matrix4x4 world = Matrix4x4.CreateScale(pl.Scale)
                            * Matrix4x4.CreateRotationY(roadYaw + pl.YawDegrees * MathF.PI / 180f)
                            * Matrix4x4.CreateTranslation(pos);
                        builder.Append(props[(int)pl.Prop], world);
                        if (!IsDetail(pl.Prop))
                        {
                            detailBuilder.Append(props[(int)pl.Prop], world);
                        }
                    }
                }

                if (builder.TriangleCount > 0)
                {
                    (Vector3 min, Vector3 max) = builder.Bounds();
                    Mesh near = builder.Upload(look);
                    bool hasFar = detailBuilder.TriangleCount > 0 && detailBuilder.TriangleCount < builder.TriangleCount;
                    Mesh far = hasFar ? detailBuilder.Upload(look) : default;
                    parts.Add(new RoadStrip.Part(near, far, hasFar, min, max));
                }
            }
        }
    }

    private void AddParts(MeshBuilder source, List<RoadStrip.Part> parts)
    {
        if (source.TriangleCount == 0)
        {
            return;
        }

        (Vector3 min, Vector3 max) = source.Bounds();
        foreach (Mesh m in source.UploadAll(look))
        {
            parts.Add(new RoadStrip.Part(m, default, false, min, max));
        }
    }

    private static bool IsDetail(Prop p) => p is Prop.Bush or Prop.Rock or Prop.Mushroom or Prop.DryBush or Prop.SandRock or Prop.Cone or Prop.CactusSmall;

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        Vector3 q = Vector3.Clamp(p, min, max);
        return Vector3.Distance(p, q);
    }

    /// <summary>Whether a world-space box can touch the view: false only when all eight corners lie outside one clip plane.</summary>
    private bool BoxInView(Vector3 min, Vector3 max)
    {
        Span<int> outside = stackalloc int[6];
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = new((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            Vector4 c = Vector4.Transform(new Vector4(RenderSpace.ToRender(p), 1f), viewProjection);
            if (c.X < -c.W) outside[0]++;
            if (c.X > c.W) outside[1]++;
            if (c.Y < -c.W) outside[2]++;
            if (c.Y > c.W) outside[3]++;
            if (c.Z < 0f) outside[4]++;
            if (c.Z > c.W) outside[5]++;
        }

        for (int k = 0; k < 6; k++)
        {
            if (outside[k] == 8)
            {
                return false;
            }
        }

        return true;
    }

    private bool InView(Vector3 world, float radius)
    {
        Vector4 clip = Vector4.Transform(new Vector4(RenderSpace.ToRender(world), 1f), viewProjection);
        if (clip.W < -radius)
        {
            return false;
        }

        float w = clip.W + radius * (casting ? castReachScale : 2.2f);
        return clip.X >= -w && clip.X <= w && clip.Y >= -w && clip.Y <= w;
    }
}
