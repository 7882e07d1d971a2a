/*
 * Draws the sky as flat 2D layers from back to front: gradient, sun, clouds, then a strip of
 * distant silhouettes. The constructor makes the glow and cloud textures, and SetLook makes the
 * panorama, places the clouds and stores the map's colours, so it has to run before Draw. Draw
 * finds the horizon, sun and clouds by projecting points 5000 units from the camera, and scales
 * everything by the viewport's height. The window must be cleared to ClearColor first, since
 * nothing is painted below the horizon except the strip's lowest pixels.
 */
using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;

namespace Shredline.Render;

/// <summary>The backdrop behind the 3D world: sky gradient, sun glow, drifting clouds and far silhouettes.</summary>
internal sealed class SkyPainter : IDisposable
{
    private const int ProfileSteps = PanoramaWidth;
    /// <summary>
    /// The width covers one full turn, so a column is about 0.09 degrees.
    /// </summary>
    private const int PanoramaWidth = 4096;
    private const int PanoramaHeight = 128;
    /// <summary>Elevation (as a tangent) at the top of the panorama.</summary>
    private const float PanoramaElevation = 0.14f;
    /// <summary>
    /// Azimuth and elevation are in degrees, and size is a factor on the drawn width. SetLook fills
    /// the entries.
    /// </summary>
    private readonly (float Azimuth, float Elevation, float Size)[] clouds = new (float, float, float)[14];
    private Texture2D glow;
    private Texture2D cloud;
    private Texture2D panorama;
    /// <summary>
    /// There is no panorama until the first SetLook, and this flag keeps the unload calls away from
    /// a texture that was never made.
    /// </summary>
    private bool hasPanorama;
    private MapLook look;
    private bool loaded;

    public SkyPainter()
    {
        glow = MakeGlow();
        cloud = MakeCloud();
        loaded = true;
    }

    public void SetLook(MapLook l)
    {
        look = l;
        // Both colours start from the fog and go only part of the way to the scenery's own tint,
        // so the silhouettes look hazy and fit any fog colour.
        Color farColor, nearColor;
        switch (l.Scenery)
        {
            case SceneryKind.Woods:
                farColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x5F8FA8), 0.45f);
                nearColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x2F6E4F), 0.55f);
                break;
            case SceneryKind.Dunes:
                farColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0xC98A5A), 0.45f);
                nearColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0xE5B16E), 0.6f);
                break;
            case SceneryKind.Highway:
                farColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x6C6FA8), 0.55f);
                nearColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x6F8A55), 0.5f);
                break;
            default:
                farColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x7FA3C0), 0.45f);
                nearColor = RenderSpace.Lerp(l.Fog, RenderSpace.Rgb(0x8C9DB0), 0.55f);
                break;
        }

        // The old texture is released before the field is overwritten; afterwards its handle would
        // be lost and its memory never freed.
        if (hasPanorama)
        {
            Raylib.UnloadTexture(panorama);
        }

        panorama = MakePanorama(l.Scenery, farColor, nearColor);
        hasPanorama = true;

        for (int i = 0; i < clouds.Length; i++)
        {
            // The places come from hashes, so a scenery kind gets the same sky each time. Only the
            // azimuth depends on the kind. Elevations span 6 to 28 degrees and sizes 0.6 to 1.4
            // for hashes from 0 to 1.
            float a = 360f * RoadMeshes.Hash01(i, 900 + (int)l.Scenery);
            float e = 6f + 22f * RoadMeshes.Hash01(i, 901);
            float s = 0.6f + 0.8f * RoadMeshes.Hash01(i, 902);
            clouds[i] = (a, e, s);
        }
    }

    public void Draw(WorldPainter painter, in WorldView view, (int X, int Y, int W, int H) vp, float time)
    {
        Vector3 forward = view.Forward;
        Vector3 flat = new(forward.X, 0f, forward.Z);
        // When the camera looks straight up or down, no heading is left, and normalizing a zero
        // vector would give NaN. Facing +z stands in for it.
        if (flat.LengthSquared() < 1e-6f)
        {
            flat = Vector3.UnitZ;
        }

        flat = Vector3.Normalize(flat);
        // This is the number of pixels per unit of tangent. FovY is in degrees, so dividing by 360
        // also halves the angle: 720 pixels and 60 degrees give 360 / tan 30 = about 624.
        float focal = vp.H * 0.5f / MathF.Tan(view.FovY * MathF.PI / 360f);
        // A point far ahead at eye height marks the horizon. If it can't be projected, the horizon
        // is put at the viewport's top, which skips the gradient.
        float horizonY = painter.Project(view.Position + flat * 5000f, out Vector2 h) ? h.Y : vp.Y;
        float top = vp.Y;
        float bottom = vp.Y + vp.H;

        // Sky: gradient by elevation, then the fog colour below the horizon.
        float elevationTop = (horizonY - top) / focal;
        // The full top colour is reached at a tangent of 0.9. With a horizon 360 pixels below the
        // top and a focal of 624, the elevation is 0.58 and the blend 0.64.
        Color zenithAtTop = RenderSpace.Lerp(look.SkyHorizon, look.SkyTop, Math.Clamp(elevationTop / 0.9f, 0f, 1f));
        if (horizonY > top)
        {
            // When the camera looks up, the horizon may lie below the viewport. The gradient then
            // stops at the bottom edge with the colour for that elevation, so it doesn't squeeze
            // the whole range into view.
            float mid = MathF.Min(horizonY, bottom);
            Color atMid = RenderSpace.Lerp(look.SkyHorizon, look.SkyTop, Math.Clamp((horizonY - mid) / focal / 0.9f, 0f, 1f));
            Raylib.DrawRectangleGradientV(vp.X, vp.Y, vp.W, (int)MathF.Ceiling(mid - top), zenithAtTop, atMid);
        }

        // Below the horizon the window was cleared to the fog colour (see ClearColor), which is where the
        // ground ends.

        // Sun glow and disc.
        float g = vp.H * 0.6f;
        // The sun is dropped once its centre is 0.35 g outside the left, right or top edge. There
        // the glow has faded to under 2 percent, so its going is hard to see.
        if (painter.Project(view.Position + Vector3.Normalize(look.SunDirection) * 5000f, out Vector2 sun)
            && sun.X > vp.X - g * 0.35f && sun.X < vp.X + vp.W + g * 0.35f && sun.Y > vp.Y - g * 0.35f && sun.Y < horizonY)
        {
            Color glowColor = new(look.SunDisc.R, look.SunDisc.G, look.SunDisc.B, (byte)150);
            Raylib.DrawTexturePro(glow, new Rectangle(0, 0, glow.Width, glow.Height), new Rectangle(sun.X - g * 0.5f, sun.Y - g * 0.5f, g, g), Vector2.Zero, 0f, glowColor);
            float d = vp.H * 0.075f;
            Raylib.DrawTexturePro(glow, new Rectangle(0, 0, glow.Width, glow.Height), new Rectangle(sun.X - d, sun.Y - d, d * 2f, d * 2f), Vector2.Zero, 0f, Color.White);
            Raylib.DrawCircleV(sun, d * 0.42f, look.SunDisc);
        }

        // Clouds, drifting slowly across the sky.
        for (int i = 0; i < clouds.Length; i++)
        {
            (float az, float el, float size) = clouds[i];
            // The clouds turn 0.4 degrees per unit of time. Sine and cosine repeat, so the angle
            // needs no wrapping.
            float a = (az + time * 0.4f) * MathF.PI / 180f;
            float e = el * MathF.PI / 180f;
            // Azimuth 0 is +z and a quarter turn is +x, the same convention as the yaw used for
            // the panorama below.
            Vector3 dir = new(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
            // A dot product under 0.2 means more than about 78 degrees away from the view
            // direction.
            if (Vector3.Dot(dir, forward) < 0.2f || !painter.Project(view.Position + dir * 5000f, out Vector2 c))
            {
                continue;
            }

            float w = vp.H * 0.32f * size;
            float hgt = w * 0.45f;
            // A cloud whose lower edge falls below the horizon is left out whole, as nothing drawn
            // here would cover that part.
            if (c.Y + hgt * 0.5f > horizonY)
            {
                continue;
            }

            Raylib.DrawTexturePro(cloud, new Rectangle(0, 0, cloud.Width, cloud.Height), new Rectangle(c.X - w * 0.5f, c.Y - hgt * 0.5f, w, hgt), Vector2.Zero, 0f, new Color(255, 255, 255, 235));
        }

        // Far silhouettes on the horizon: one strip of the panorama, scrolled by the camera's heading.
        float yaw = MathF.Atan2(flat.X, flat.Z);
        float halfWidth = vp.W * 0.5f / focal;
        // One radian of heading takes up focal pixels, the same scale as one unit of elevation, so
        // hills keep their proportions at any field of view. With yaw 0 and a half width of 1.03
        // the strip runs from about -670 to 670; the part outside the texture depends on its
        // Repeat wrap.
        float u0 = (yaw - halfWidth) / MathF.Tau * PanoramaWidth;
        float u1 = (yaw + halfWidth) / MathF.Tau * PanoramaWidth;
        float height = PanoramaElevation * focal;
        Rectangle src = new(u0, 0, u1 - u0, PanoramaHeight);
        // The strip reaches 2 pixels below the horizon, which hides a seam between silhouettes and
        // ground.
        Rectangle dst = new(vp.X, horizonY + 2f - height, vp.W, height);
        Raylib.DrawTexturePro(panorama, src, dst, Vector2.Zero, 0f, Color.White);
        // raylib only queues these quads. Flushing here puts the backdrop on screen before later
        // drawing changes the render state.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The colour the window should be cleared to before the sky is drawn: the fog, seen past the ground's end.</summary>
    public Color ClearColor => look.Fog;

    public void Dispose()
    {
        if (loaded)
        {
            loaded = false;
            Raylib.UnloadTexture(glow);
            Raylib.UnloadTexture(cloud);
            if (hasPanorama)
            {
                Raylib.UnloadTexture(panorama);
            }
        }
    }

    /// <summary>
    /// Returns the heights of the far and near layer as tangents. The factors on az are whole
    /// numbers, so those waves meet again after a full turn. Heights must stay below
    /// PanoramaElevation or the peaks are cut flat; the highest ridge here comes to 0.135 against
    /// 0.14.
    /// </summary>
    private static (float Far, float Near) Profile(SceneryKind kind, float az, int i)
    {
        float s1 = MathF.Sin(az * 3f + 1.3f), s2 = MathF.Sin(az * 7f + 0.4f), s3 = MathF.Sin(az * 17f + 2.1f), s4 = MathF.Sin(az * 41f);
        switch (kind)
        {
            case SceneryKind.Woods:
            {
                float hills = 0.055f + 0.03f * s1 + 0.018f * s2 + 0.006f * s3;
                // Tree line: a row of little spikes whose heights wander.
                float spike = 1f - MathF.Abs(((i * 0.9f) % 6f) / 3f - 1f);
                // The spike rises from 0 to 1 and falls back about every 6.7 steps, which makes
                // one tree roughly 1.7 degrees wide.
                float trees = 0.02f + 0.01f * s2 + 0.006f * s4 + 0.012f * spike * (0.6f + 0.4f * MathF.Sin(i * 0.37f));
                return (hills, trees);
            }

            case SceneryKind.Dunes:
            {
                // The Max term is above zero only where the sine exceeds about 0.55, so five
                // separate mesas stand on a low base.
                float mesa = 0.03f + 0.02f * MathF.Max(0f, MathF.Sin(az * 5f + 0.7f) * 2.2f - 1.2f) + 0.006f * s3;
                float dunes = 0.016f + 0.01f * MathF.Abs(s2) + 0.004f * s3;
                return (mesa, dunes);
            }

            case SceneryKind.Highway:
            {
                // One minus the absolute sine has a sharp point wherever the sine crosses zero,
                // which gives jagged peaks. The dunes use the absolute sine itself and get round
                // tops.
                float ridge = 0.07f + 0.035f * (1f - MathF.Abs(s1)) + 0.022f * (1f - MathF.Abs(s2)) + 0.008f * s4;
                float hills = 0.018f + 0.01f * s2 + 0.004f * s3;
                return (ridge, hills);
            }

            default:
            {
                float hills = 0.04f + 0.02f * s1 + 0.01f * s2;
                // Five steps share one hash, so each building has a flat roof and is 1.25 degrees
                // wide. Multiplying two hashes makes tall buildings rare, and the test below
                // lowers some blocks into gaps.
                int block = i / 5;
                float building = 0.012f + 0.05f * RoadMeshes.Hash01(block, 77) * RoadMeshes.Hash01(block, 78);
                if (RoadMeshes.Hash01(block, 79) < 0.25f)
                {
                    building = 0.01f;
                }

                return (hills, building);
            }
        }
    }

    // The sky's pictures are painted pixel by pixel; they are kept between runs (see ArtCache).
    private static Texture2D MakePanorama(SceneryKind kind, Color farColor, Color nearColor)
    {
        Image img = Raylib.GenImageColor(PanoramaWidth, PanoramaHeight, new Color(255, 255, 255, 0));
        // The cache gets all that varies between calls: the kind in the name, and both colours in
        // the second string.
        ArtCache.Fill($"sky-panorama-{kind}.bin", $"{farColor.R},{farColor.G},{farColor.B},{farColor.A}/{nearColor.R},{nearColor.G},{nearColor.B},{nearColor.A}",
            img, into => PaintPanorama(into, kind, farColor, nearColor));
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static unsafe void PaintPanorama(Image img, SceneryKind kind, Color farColor, Color nearColor)
    {
        Color* data = (Color*)img.Data;
        float rowElevation = PanoramaElevation / PanoramaHeight;
        for (int x = 0; x < PanoramaWidth; x++)
        {
            float az = MathF.Tau * x / PanoramaWidth;
            (float farH, float nearH) = Profile(kind, az, x * 1440 / PanoramaWidth);
            for (int y = 0; y < PanoramaHeight; y++)
            {
                // Elevation at the pixel's top and bottom; coverage of each layer is the overlap.
                float eTop = (PanoramaHeight - y) * rowElevation;
                float eBottom = eTop - rowElevation;
                // A row partly below the silhouette gets partial cover, which smooths the edge: a
                // height halfway up the row gives 0.5.
                float nearCover = Math.Clamp((nearH - eBottom) / rowElevation, 0f, 1f);
                float farCover = Math.Clamp((farH - eBottom) / rowElevation, 0f, 1f);
                float haze = 1f - 0.25f * (eTop / PanoramaElevation);
                Color f = RenderSpace.Shade(farColor, 0.97f + 0.06f * haze);
                Vector4 c = SdfCanvas.ToLinear(f) * farCover;
                c.W = farCover;
                Vector4 n = SdfCanvas.ToLinear(nearColor);
                // The near layer is laid over the far one with colours already multiplied by their
                // cover, so alpha adds up correctly.
                c = new Vector4(n.X, n.Y, n.Z, 1f) * nearCover + c * (1f - nearCover);
                float a = c.W;
                // Dividing by alpha turns the colour back into the plain form raylib's default
                // blending expects. Empty pixels avoid the division and keep the far colour, so
                // bilinear filtering doesn't pull a foreign tint into the edges.
                data[y * PanoramaWidth + x] = a > 0.001f
                    ? new Color((byte)(c.X / a * 255f), (byte)(c.Y / a * 255f), (byte)(c.Z / a * 255f), (byte)(a * 255f))
                    : new Color(farColor.R, farColor.G, farColor.B, (byte)0);
            }
        }
    }

    private static Texture2D MakeGlow()
    {
        const int size = 128;
        Image img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        ArtCache.Fill("sky-glow.bin", "", img, PaintGlow);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static void PaintGlow(Image img)
    {
        int size = img.Width;
        unsafe
        {
            Color* data = (Color*)img.Data;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Alpha is the cube of the distance to the rim: halfway out it is 0.125,
                    // stored as 31. It is zero from the rim on, so the square's corners don't
                    // show.
                    float a = MathF.Max(0f, 1f - d);
                    a = a * a * a;
                    data[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(255 * a));
                }
            }
        }
    }

    private static Texture2D MakeCloud()
    {
        const int w = 256, h = 116;
        Image img = Raylib.GenImageColor(w, h, new Color(255, 255, 255, 0));
        ArtCache.Fill("sky-cloud.bin", "", img, PaintCloud);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // The cloud is often drawn smaller than its 256 pixels, and trilinear filtering needs
        // these smaller levels to exist first.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private static void PaintCloud(Image img)
    {
        int w = img.Width, h = img.Height;
        var canvas = new SdfCanvas(w, h);
        SdfCanvas.Shape puffs = SdfCanvas.Union(
            SdfCanvas.Circle(new Vector2(70, 72), 34),
            SdfCanvas.Circle(new Vector2(112, 52), 42),
            SdfCanvas.Circle(new Vector2(160, 60), 36),
            SdfCanvas.Circle(new Vector2(196, 76), 26),
            SdfCanvas.RoundedBox(new Vector2(130, 88), new Vector2(92, 14), 14));
        // A bluish copy, 5 pixels lower, goes down first and shows below the white one as a shaded
        // underside. The shape's coordinates are fixed for a 256 by 116 image.
        canvas.Fill(SdfCanvas.Move(puffs, new Vector2(0, 5)), new Color(188, 206, 226, 200), 0, 0, w, h, 6f);
        canvas.Fill(puffs, SdfCanvas.Vertical(Color.White, new Color(226, 236, 246, 255), 20, 100), 0, 0, w, h, 5f);
        canvas.CopyTo(ref img, 0, 0);
    }
}
