/*
 * Runs the renderer outside the game, either as a clock-driven scene or as a bare loop, and prints
 * timings at the end. Run parses the options and opens the window, then hands the host to RunBare
 * or RunDemo and disposes it when they return. In RunDemo each frame updates DemoScene, draws the
 * world through WorldPainter and then the interface through UiPainter, each inside its own Begin
 * and End pair. Scene and HUD take their motion from one time value, so a start time shifts both
 * together. Both loops leave the first 30 frames out of their statistics and finish through
 * Report, which needs the window still open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shredline.Platform;

namespace Shredline.Render;

/// <summary>
/// A stand-alone showcase of the renderer: a streaming road with scenery for one map, two cars, the
/// shredder behind them, a follow camera, the gauge and a few interface pieces. Also measures frame times,
/// with <c>--bare</c> as the reference loop that only clears the screen.
/// </summary>
public static class RenderLab
{

    /// <summary>
    /// Options: --map NAME, --shot chase|front, --screenshot FILE, --quit-after SECONDS, --frames N, --bare,
    /// --width W, --height H, --fullscreen, --fps N (0 = uncapped), --no-vsync, --no-msaa, --font FILE,
    /// --time SECONDS (scene time at start), --skip PARTS (leave out world, ground, road, scenery, cars,
    /// shredder, ui, hud, gauge: for finding where frame time goes).
    /// Returns 0 on success, 2 for bad arguments, 3 when no window can be opened, 4 when a font fails.
    /// </summary>
    public static int Run(string[] args)
    {
        // Arguments are checked before a window exists, so a typing error costs only a message and
        // exit code 2.
        if (!LabOptions.TryParse(args, out LabOptions o, out string parseError))
        {
            Console.Error.WriteLine("renderlab: " + parseError);
            return 2;
        }

        var windowOptions = new WindowOptions
        {
            Width = o.Width,
            Height = o.Height,
            VSync = o.VSync,
            Msaa = o.Msaa,
            TargetFps = o.Fps,
            Fullscreen = o.Fullscreen,
        };
        if (!WindowHost.TryOpen(windowOptions, out WindowHost? host, out string error) || host is null)
        {
            Console.Error.WriteLine("Shredline: " + error);
            return 3;
        }

        // The host must outlive both loops, as they draw through its window and query its size in
        // their final report; this block disposes it on return and on an exception alike.
        using (host)
        {
            return o.Bare ? RunBare(host, o) : RunDemo(host, o);
        }
    }

    /// <summary>
    /// Keeps the same window options, shortcuts, screenshot and timing steps as RunDemo, so the
    /// difference between the two results is the cost of updating and drawing the scene.
    /// </summary>
    private static int RunBare(WindowHost host, LabOptions o)
    {
        var stats = new FrameTimeStats();
        long start = Stopwatch.GetTimestamp();
        int frame = 0;
        while (!host.ShouldClose)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.HandleShortcuts();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 34, 44, 255));
            // Decided before the frame is finished, because the screenshot has to be taken while
            // this frame is still being drawn; the loop itself ends only after EndDrawing.
            bool last = o.IsLastFrame(frame, Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (last && o.Screenshot is not null)
            {
                SaveScreenshot(o.Screenshot);
            }

            Raylib.EndDrawing();
            // The old value of the counter is tested, so frames 0 to 29 are left out as warm-up
            // and frame 30 is the first one measured. The time runs past EndDrawing and so
            // includes any wait for vertical sync or the frame cap.
            if (frame++ >= 30)
            {
                stats.Add((float)Stopwatch.GetElapsedTime(t0).TotalSeconds);
            }

            if (last)
            {
                break;
            }
        }

        Report("bare", stats, start, frame);
        return 0;
    }

    private static int RunDemo(WindowHost host, LabOptions o)
    {
        if (!FontSet.TryLoad(o.Font, o.Font, out FontSet? fonts, out string fontError) || fonts is null)
        {
            Console.Error.WriteLine("Shredline: " + fontError);
            return 4;
        }

        // A fallback font is only a warning and the demo goes on; exit code 4 is kept for the case
        // where no font set could be loaded.
        if (fonts.IsFallback)
        {
            Console.Error.WriteLine("Shredline: using the built-in font; " + fonts.Description);
        }

        MapLook look = MapLook.ForMap(o.Map);
        using var sprites = new SpriteAtlas();
        using var ui = new UiPainter(fonts, sprites);
        using var gauge = new GaugePainter();
        using var world = new WorldPainter(look);
        // Also no reason to stop: the run continues without lighting, so timings taken after this
        // message are not those of the lit renderer.
        if (!world.ShaderOk)
        {
            Console.Error.WriteLine("Shredline: the world shader did not compile; drawing unlit.");
        }

        // Cars, painters and atlas are using locals, released in reverse order on return, so both
        // car models go before the world painter that built them.
        using var player = world.BuildCar(CarStyle.Presets[0]);
        using var enemy = world.BuildCar(CarStyle.Presets[1]);
        Console.WriteLine($"models: car body {player.Body.TriangleCount}, wheel {player.Wheel.TriangleCount}, shredder {world.ShredderTriangles} triangles");
        var demo = new DemoScene(world) { Shot = o.Shot, NoScenery = !o.Draws("scenery"), NoGround = !o.Draws("ground") };
        // Three spans that all start at the top of the frame: stats ends after EndDrawing, submit
        // just before it, and update right after the scene update. Each therefore contains the
        // shorter ones.
        var stats = new FrameTimeStats();
        var submit = new FrameTimeStats();
        var update = new FrameTimeStats();
        long start = Stopwatch.GetTimestamp();
        int frame = 0;
        // Allocated once and refilled by DrawHud every frame, so the text runs add no array to the
        // per-frame allocation count. The longest text there uses 14 entries.
        var runs = new TextRun[16];
        long steadyBytes = 0;
        int steadyFrames = 0;
        while (!host.ShouldClose)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Baseline for the allocation count further down; the counter covers this thread only,
            // so work on other threads would not show in it.
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            host.HandleShortcuts();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Scene time follows the wall clock and not the frame number, so a slow machine shows
            // the same motion in fewer steps. With a start time of 20, a frame drawn 1.5 s into
            // the run shows the scene at 21.5.
            float t = (float)(o.StartTime + elapsed);
            demo.Update(t);
            long tUpdate = Stopwatch.GetTimestamp();
            Letterbox box = host.Letterbox;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(world.ClearColor);
            DrawBars(box);
            // Road, shredder and cars are nested here because they must be drawn between Begin and
            // End; skipping the world therefore skips them too, while the scene update above still
            // runs.
            if (o.Draws("world"))
            {
                world.Begin(demo.View, box, t);
                if (o.Draws("road"))
                {
                    demo.DrawRoad();
                }

                if (o.Draws("shredder"))
                {
                    world.DrawShredder(demo.ShredderWorld, t * 260f, t);
                }

                if (o.Draws("cars"))
                {
                    world.DrawCar(enemy, demo.EnemyWorld, demo.EnemySpin, demo.Steer);
                    world.DrawCar(player, demo.PlayerWorld, demo.PlayerSpin, demo.Steer);
                }

                world.End();
            }

            // Drawn after the world so that it lies on top. The gauge and the HUD both depend on
            // this switch as well as on their own.
            if (o.Draws("ui"))
            {
                ui.Begin(box);
                DrawHud(ui, gauge, demo, t, runs, o);
                ui.End();
            }

            bool last = o.IsLastFrame(frame, elapsed);
            if (last && o.Screenshot is not null)
            {
                SaveScreenshot(o.Screenshot);
            }

            // Taken before EndDrawing to keep the buffer swap and its waiting out of the
            // submission time. On the last frame a requested screenshot falls inside this span.
            long tSubmit = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (frame++ >= 30)
            {
                stats.Add((float)Stopwatch.GetElapsedTime(t0).TotalSeconds);
                submit.Add((float)Stopwatch.GetElapsedTime(t0, tSubmit).TotalSeconds);
                update.Add((float)Stopwatch.GetElapsedTime(t0, tUpdate).TotalSeconds);
                // Frames that built a road strip are expected to allocate, so they are left out;
                // what remains shows whether ordinary frames create garbage. The difference is
                // read after the three Add calls and so includes anything they allocate.
                if (!demo.BuiltStrip)
                {
                    steadyBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                    steadyFrames++;
                }
            }

            if (last)
            {
                break;
            }
        }

        Console.WriteLine($"managed allocation in frames without streaming: {steadyBytes} bytes over {steadyFrames} frames");
        Console.WriteLine($"cpu: scene update median {update.Median * 1000f:F3} ms, update + draw submission median {submit.Median * 1000f:F3} ms");
        // Disposed by hand while the world painter it was created with is still alive; the using
        // locals are released only at the return below.
        demo.Dispose();
        Report($"demo {look.Name} (strips {world.StripsDrawn}, {world.StripTriangles} triangles)", stats, start, frame);
        fonts.Dispose();
        return 0;
    }

    /// <summary>
    /// Draws sample content at fixed layout positions, with x = 540 as the centre line; only the
    /// gauge, distance, coins, popup size, nitro bar and cooldown change over time. Later calls
    /// cover earlier ones, so each panel comes before its icons and text.
    /// </summary>
    private static void DrawHud(UiPainter ui, GaugePainter gauge, DemoScene demo, float t, TextRun[] runs, LabOptions o)
    {
        if (o.Draws("gauge"))
        {
            gauge.Draw(ui, demo.Gauge, new Vector2(540, 1610), 180f);
        }

        if (!o.Draws("hud"))
        {
            return;
        }

        Color panel = new(12, 18, 32, 170);
        Color white = Color.White;
        Color gold = RenderSpace.Rgb(0xFFD23F);
        Color shadow = new(0, 0, 0, 150);
        Span<char> buf = stackalloc char[32];

        // Top bar: keys, distance, coins.
        ui.Rect(new Rectangle(36, 48, 220, 96), panel, 48f);
        ui.Sprite(SpriteId.Key, new Rectangle(48, 52, 88, 88), white);
        ui.Text("3", new Vector2(150, 66), 56, white, FontWeight.Bold, TextAlign.Left, shadow);

        ui.Rect(new Rectangle(330, 40, 420, 112), panel, 56f);
        ui.Sprite(SpriteId.Flag, new Rectangle(350, 48, 96, 96), white);
        // The return value is the length written, so the unit is appended at n and only the filled
        // part is passed on. An int with separators needs at most 14 characters, which leaves room
        // for the two more in the 32.
        int n = GaugePainter.FormatGrouped(demo.Distance, buf);
        buf[n++] = ' ';
        buf[n++] = 'm';
        ui.Text(buf[..n], new Vector2(600, 62), 64, white, FontWeight.Bold, TextAlign.Center, shadow);

        ui.Rect(new Rectangle(776, 48, 268, 96), panel, 48f);
        ui.Sprite(SpriteId.Coin, new Rectangle(784, 52, 88, 88), white);
        // The buffer is reused, as the distance has already been drawn. The count climbs by 7 per
        // second: at t = 10 it shows 12,520.
        n = GaugePainter.FormatGrouped(12450 + (int)(t * 7f), buf);
        ui.Text(buf[..n], new Vector2(1020, 70), 48, gold, FontWeight.Bold, TextAlign.Right, shadow);

        // Each text block refills the array from index 0 and passes only the slice it filled, so
        // entries left from a longer block are not drawn. The slice length must be changed
        // together with the number of runs.
        runs[0] = TextRun.Icon(SpriteId.Trophy);
        runs[1] = TextRun.Of(" BEST ", RenderSpace.Rgb(0xBFD3F2), FontWeight.Bold);
        runs[2] = TextRun.Of("2,310 m", white, FontWeight.Bold);
        ui.RichText(runs.AsSpan(0, 3), new Vector2(540, 176), 40, TextAlign.Center, FontWeight.Regular, 1.2f, shadow);

        // Stunt popup, pulsing.
        float pulse = 1f + 0.06f * MathF.Sin(t * 6f);
        runs[0] = TextRun.Icon(SpriteId.Star);
        runs[1] = TextRun.Of(" PERFECT SHIFT! ", RenderSpace.Rgb(0x7CFF6B), FontWeight.Bold);
        runs[2] = TextRun.Icon(SpriteId.Star);
        runs[3] = TextRun.Break;
        runs[4] = TextRun.Of("+250 ", gold, FontWeight.Bold, 0.8f);
        runs[5] = TextRun.Icon(SpriteId.Coin, null, 0.8f);
        runs[6] = TextRun.Of("  x2 ", white, FontWeight.Bold, 0.8f);
        runs[7] = TextRun.Icon(SpriteId.Boost, null, 0.8f);
        // The size swings between about 71.4 and 80.6 around 76, while the anchor point stays put.
        ui.RichText(runs.AsSpan(0, 8), new Vector2(540, 560), 76 * pulse, TextAlign.Center, FontWeight.Bold, 1.25f, shadow);

        // Upgrade strip.
        ui.Rect(new Rectangle(120, 250, 840, 150), new Color(12, 18, 32, 140), 40f);
        runs[0] = TextRun.Icon(SpriteId.Engine);
        runs[1] = TextRun.Of(" Lv 3   ", white, FontWeight.Bold);
        runs[2] = TextRun.Icon(SpriteId.Boost);
        runs[3] = TextRun.Of(" Lv 2   ", white, FontWeight.Bold);
        runs[4] = TextRun.Icon(SpriteId.Coins);
        runs[5] = TextRun.Of(" Lv 5 ", white, FontWeight.Bold);
        runs[6] = TextRun.Icon(SpriteId.Arrow);
        runs[7] = TextRun.Break;
        runs[8] = TextRun.Icon(SpriteId.Lock, null, 0.8f);
        runs[9] = TextRun.Of(" Next car in ", RenderSpace.Rgb(0xBFD3F2), null, 0.8f);
        runs[10] = TextRun.Of("02:14", gold, FontWeight.Bold, 0.8f);
        runs[11] = TextRun.Of("   ", white, null, 0.8f);
        runs[12] = TextRun.Icon(SpriteId.Video, null, 0.8f);
        runs[13] = TextRun.Of(" Try it", white, FontWeight.Bold, 0.8f);
        ui.RichText(runs.AsSpan(0, 14), new Vector2(540, 270), 48, TextAlign.Center, FontWeight.Regular, 1.25f, shadow);

        // Nitro bar (vertical fill) and boost button (radial fill).
        float nitro = 0.5f + 0.5f * MathF.Sin(t * 0.9f);
        ui.Rect(new Rectangle(96, 1420, 90, 380), new Color(12, 18, 32, 190), 45f);
        // Top and height change together so that the lower edge stays at 1788 and the bar fills
        // upwards. At nitro = 0.25 the top is 1699 and the height 89.
        ui.Rect(new Rectangle(108, 1432 + 356 * (1f - nitro), 66, 356 * nitro), RenderSpace.Rgb(0x36C5F0), 33f);
        ui.Sprite(SpriteId.Boost, new Rectangle(86, 1330, 110, 110), white);

        // A sawtooth from 0 up to 1 that starts again about every 2.9 seconds.
        float cooldown = (t * 0.35f) % 1f;
        Vector2 bc = new(930, 1620);
        ui.Circle(bc, 96, new Color(12, 18, 32, 190));
        // The disc is filled by angle and the smaller circle drawn next covers its middle, which
        // leaves a ring as the cooldown display. Changing the order would hide the ring or the
        // icon.
        ui.Image(ui.Disc, new Rectangle(0, 0, ui.Disc.Width, ui.Disc.Height), new Rectangle(bc.X - 88, bc.Y - 88, 176, 176), new Color(255, 140, 40, 220), new ImageFill(FillMethod.Radial360, cooldown, RadialStartDegrees: 0f));
        ui.Circle(bc, 70, RenderSpace.Rgb(0x1B2436));
        ui.Sprite(SpriteId.Boost, new Rectangle(bc.X - 60, bc.Y - 60, 120, 120), white);

        // Corner buttons.
        ui.Circle(new Vector2(92, 1850), 52, panel);
        ui.Sprite(SpriteId.Gear, new Rectangle(52, 1810, 80, 80), white);
    }

    private static void DrawBars(Letterbox box) => WindowFrame.DrawBars(box);

    /// <summary>
    /// A failed capture is only printed; the run still ends with exit code 0, so a script has to
    /// look at the output.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        bool ok = WindowFrame.SaveScreenshot(path);
        Console.WriteLine(ok ? $"screenshot: {path}" : $"screenshot failed: {path}");
    }

    /// <summary>
    /// The frame rate counts every frame since start, warm-up included, while median and p95 rest
    /// on the measured frames alone, so the two need not agree. Runs of 30 frames or fewer add no
    /// samples.
    /// </summary>
    private static void Report(string what, FrameTimeStats stats, long start, int frames)
    {
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The invariant culture keeps a decimal point on every machine, and the lower bound on the
        // seconds prevents a division by zero.
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "{0}: {1} frames in {2:F1} s ({3:F1} fps); frame time median {4:F3} ms, p95 {5:F3} ms; window {6}x{7}",
            what,
            frames,
            seconds,
            frames / Math.Max(1e-6, seconds),
            stats.Median * 1000f,
            stats.Percentile(0.95f) * 1000f,
            Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight()));
    }
}
