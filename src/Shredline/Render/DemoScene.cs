/*
 * Drives a demo drive purely from a time value. Update places the cars, shredder, camera and gauge
 * for time t and streams road strips in a ring of six slots; DrawRoad then draws the strips that
 * exist. Positions come from At, which gives the road's centre line for a distance. Dispose frees
 * the strips but leaves the painter to its owner.
 */
using System.Numerics;

namespace Shredline.Render;

/// <summary>The moving parts of the render lab: a gently winding road, two cars, the shredder and a chase camera.</summary>
internal sealed class DemoScene : IDisposable
{
    private const float TileLength = 120f;
    private const float SampleStep = 2f;
    private const float CarSpeed = 26f;

    private readonly WorldPainter painter;
    private readonly RoadStrip?[] tiles = new RoadStrip?[6];
    /// <summary>
    /// The tile number held by each slot, compared in Update to decide whether the slot must be
    /// rebuilt.
    /// </summary>
    private readonly long[] tileIndex = new long[6];
    /// <summary>
    /// Scratch buffer refilled for each tile. The extra sample, 61 for 60 steps, makes a tile end
    /// exactly where the next begins.
    /// </summary>
    private readonly RoadSample[] tileSamples = new RoadSample[(int)(TileLength / SampleStep) + 1];
    private GaugeState gauge = GaugeState.Idle;

    public DemoScene(WorldPainter painter)
    {
        this.painter = painter;
        // No tile has this number, so the first Update builds all six, tile 0 included.
        Array.Fill(tileIndex, long.MinValue);
    }

    /// <summary>"chase" (high behind the cars) or "front" (ahead of them, looking back at the shredder).</summary>
    public string Shot { get; set; } = "chase";
    /// <summary>True when the last update built a road strip (a streaming step, which allocates).</summary>
    public bool BuiltStrip { get; private set; }
    /// <summary>
    /// Read when a strip is built, so a change does not alter strips already in place.
    /// </summary>
    public bool NoScenery { get; set; }
    public bool NoGround { get; set; }
    public WorldView View { get; private set; }
    public Matrix4x4 PlayerWorld { get; private set; }
    public Matrix4x4 EnemyWorld { get; private set; }
    public Matrix4x4 ShredderWorld { get; private set; }
    public float PlayerSpin { get; private set; }
    public float EnemySpin { get; private set; }
    public float Steer { get; private set; }
    public int Distance { get; private set; }
    public ref readonly GaugeState Gauge => ref gauge;

    public void Update(float t)
    {
        float dPlayer = 30f + CarSpeed * t;
        // The enemy drifts between 2 behind and 5 ahead of the player.
        float dEnemy = dPlayer + 3.5f * MathF.Sin(t * 0.45f) + 1.5f;
        float dShredder = dPlayer - 15f + 1.5f * MathF.Sin(t * 0.3f);
        Distance = (int)dPlayer;

        // Road tiles around the cars, built once each.
        BuiltStrip = false;
        // Starts 60 behind the shredder. At t = 0 the shredder is at 15, so the first tile is -1
        // and the six cover -120 to 600.
        long firstTile = (long)MathF.Floor((dShredder - 60f) / TileLength);
        for (long k = firstTile; k < firstTile + tiles.Length; k++)
        {
            // The remainder of a negative number is negative in C#, so the count is added before
            // the second remainder: tile -1 goes to slot 5.
            int slot = (int)(((k % tiles.Length) + tiles.Length) % tiles.Length);
            if (tileIndex[slot] == k)
            {
                continue;
            }

            // The slot's old strip is freed before its reference is overwritten.
            tiles[slot]?.Dispose();
            int n = tileSamples.Length;
            for (int i = 0; i < n; i++)
            {
                tileSamples[i] = At(k * TileLength + i * SampleStep);
            }

            tiles[slot] = painter.BuildRoad(tileSamples, withScenery: !NoScenery, withGround: !NoGround);
            tileIndex[slot] = k;
            BuiltStrip = true;
        }

        PlayerWorld = CarWorld(dPlayer, -2.8f);
        EnemyWorld = CarWorld(dEnemy, 2.8f);
        RoadSample sh = At(dShredder);
        ShredderWorld = RenderSpace.Facing(sh.Position, sh.Tangent);
        const float wheelCircumference = 2f * MathF.PI * 0.44f;
        PlayerSpin = (dPlayer / wheelCircumference * 360f) % 360f;
        EnemySpin = (dEnemy / wheelCircumference * 360f) % 360f;
        RoadSample ahead = At(dPlayer + 8f);
        RoadSample here = At(dPlayer);
        // Heading change over the next 8 units, in degrees, tripled so that the slow bends show on
        // the wheels.
        Steer = (MathF.Atan2(ahead.Tangent.X, ahead.Tangent.Z) - MathF.Atan2(here.Tangent.X, here.Tangent.Z)) * 180f / MathF.PI * 3f;

        if (Shot == "front")
        {
            // Ahead of the cars and to the left, looking back into the shredder's mouth.
            RoadSample camBase = At(dPlayer + 16f);
            Vector3 eye = camBase.Position + camBase.Right * (-8f + 1f * MathF.Sin(t * 0.3f)) + new Vector3(0, 5.5f, 0);
            RoadSample look = At(dShredder + 2f);
            View = new WorldView(eye, look.Position + new Vector3(1f, 3.2f, 0), 55f, 0.5f, 600f);
        }
        else
        {
            // Chase camera: high behind the cars, over the shredder, looking down the road.
            RoadSample camBase = At(dPlayer - 30f);
            RoadSample look = At(dPlayer + 15f);
            Vector3 eye = camBase.Position + camBase.Right * (-2.5f + 1.5f * MathF.Sin(t * 0.2f)) + new Vector3(0, 23f, 0);
            View = new WorldView(eye, look.Position + new Vector3(0, 0f, 0), 52f, 0.5f, 600f);
        }

        // Gauge: revs sweep up through a gear, then a shift.
        float phase = (t % 3.2f) / 3.2f;
        // Each gear lasts 3.2 seconds and sixth is followed by first: t = 7 gives gear 3.
        int gear = 1 + (int)(t / 3.2f) % 6;
        gauge.NeedleDegrees = 20f + 215f * MathF.Pow(phase, 0.8f);
        gauge.DiscFill = gauge.NeedleDegrees / 320f + 0.11f;
        bool inZone = gauge.NeedleDegrees >= gauge.ZoneStartDegrees && gauge.NeedleDegrees <= gauge.ZoneEndDegrees;
        // The late test comes first, so red wins even where the needle is still inside the zone.
        gauge.DiscColor = gauge.NeedleDegrees > gauge.LateDegrees ? GaugePainter.Red : inZone ? GaugePainter.Green : GaugePainter.Yellow;
        gauge.ShowArc = true;
        gauge.ArcColor = gauge.DiscColor;
        gauge.Speed = (int)(40f + 30f * gear + 28f * phase);
        gauge.Gear = gear;
        gauge.GearSuffix = gear switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        gauge.ShowPerfectMarker = gear < 6;
        float ringT = phase * 3.2f;
        // The ring grows from 363 to 700 in the first 0.3 seconds of each gear, then drops to
        // zero.
        gauge.RingDiameter = ringT < 0.3f ? 363f + (700f - 363f) * ringT / 0.3f : 0f;
        gauge.RingColor = GaugePainter.Green;
    }

    public void DrawRoad()
    {
        foreach (RoadStrip? tile in tiles)
        {
            if (tile is not null)
            {
                painter.DrawRoad(tile);
            }
        }
    }

    public void Dispose()
    {
        foreach (RoadStrip? tile in tiles)
        {
            tile?.Dispose();
        }
    }

    private static Matrix4x4 CarWorld(float distance, float lateral)
    {
        RoadSample s = At(distance);
        Vector3 p = s.Position + s.Right * lateral;
        return RenderSpace.Facing(p, s.Tangent);
    }

    /// <summary>The demo track's centre line: mostly straight along +z with slow bends.</summary>
    private static RoadSample At(float d)
    {
        float x = 9f * MathF.Sin(d / 150f) + 3f * MathF.Sin(d / 61f + 1f);
        // The derivative of x by d, used for the tangent; it must change with the line above, or
        // cars and camera will point off the road.
        float dx = 9f / 150f * MathF.Cos(d / 150f) + 3f / 61f * MathF.Cos(d / 61f + 1f);
        return new RoadSample(new Vector3(x, 0f, d), Vector3.Normalize(new Vector3(dx, 0f, 1f)), d);
    }
}
