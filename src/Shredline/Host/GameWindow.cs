using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Shredline.Audio;
using Shredline.Engine;
using Shredline.Engine.Looks;
using Shredline.Game.Hosting;
using Shredline.Game.UI;
using Shredline.Platform;
using Shredline.Render;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// The game in its window. Initialise, loop (simulate, then draw), unload:
/// the game advances in fixed frames of 1/60 s on the same loop as the headless host, as many as
/// the wall clock asks for, so the same seed and input give the same race in both; drawing only
/// reads the scene.
/// </summary>
public sealed class GameWindow
{
    /// <summary>Simulated frames per second, as in the headless host.</summary>
    public const double FrameSeconds = HeadlessRunner.FrameSeconds;

    /// <summary>At most this many simulated frames per drawn frame; a longer stall slows the game instead.</summary>
    public const int MaxCatchUpFrames = 6;

    /// <summary>Seconds the autoplay waits on the start screen before it taps to play (a style that plays also goes on from the results by itself; "none" leaves the results card up).</summary>
    public const double AutoplayStartDelay = 1.5;

    private readonly CommandLine options;
    private WindowHost window = null!;
    private GameHost host = null!;
    private RaylibInput input = null!;
    private AutoplayDriver? autoplay;
    private bool quitAsked;
    private bool quit;
    private bool paused;
    private bool wasFocused = true;
    private bool firstFrameShown;
    private WindowCards cards = new(null);

    public GameWindow(CommandLine options) => this.options = options;

    public int Run()
    {
        var opts = new WindowOptions
        {
            Width = options.Width, Height = options.Height, VSync = !options.NoVsync, TargetFps = options.NoVsync ? 0 : 60,
            Msaa = Shredline.Game.Quality.QualitySettings.AntiAliasing,
        };
        if (!WindowHost.TryOpen(opts, out var opened, out string error) || opened is null)
        {
            Console.Error.WriteLine("Shredline: " + error);
            return 3;
        }
        window = opened;
        Log.Info($"Renderer '{window.Renderer}', anti-aliasing {(window.AntiAliasing ? "on" : "off")}.");
        using (window)
        {
            if (options.BareLoop) return BareLoop();
            ShowLoadingLook();
            if (!FontSet.TryLoad(null, null, out var fonts, out string fontError) || fonts is null)
            {
                Console.Error.WriteLine("Shredline: " + fontError);
                return 4;
            }
            if (fonts.IsFallback) Log.Warning("Using the built-in font: " + fonts.Description);
            using (fonts)
            {
                return Loop(fonts);
            }
        }
    }

    private AudioOutput? sound;

    private int Loop(FontSet fonts)
    {
        cards = new WindowCards(fonts);
        using var input = this.input = new RaylibInput(window);
        AutoplayStyle style = AutoplayStyle.None;
        if (options.Autoplay is { } name && !AutoplayStyles.TryParse(name, out style))
            throw new ArgumentException($"Unknown autoplay style '{name}'; the styles are perfect, good, early, late, none.");

        IInputSource source = options.Taps.Count > 0 ? new ScriptedTaps(input, options.Taps, () => host?.Clock.RealTime ?? 0) : input;
        host = GameSession.Start(new GameSessionOptions { Seed = options.Seed, DataDir = options.DataDir, StartMap = options.Map, StartQuality = options.Quality, Input = source });
        // The analytics' tablet test (once consents are settled, after the first frame) measures this window on its monitor.
        Shredline.Game.Services.AnalyticsTracker.ScreenDiagonalProbe = Shredline.Platform.ScreenDiagonal.WindowInches;
        if (options.Autoplay is not null)
            autoplay = new AutoplayDriver(host, style) { AutoStart = true, AutoStartDelay = (float)AutoplayStartDelay, AutoContinue = style != AutoplayStyle.None };

        using var sound = AudioOutput.Open(host);
        this.sound = sound;
        using var world = new SceneWorldRenderer();
        using var ui = new SceneUiRenderer(fonts);
        using var previews = new MapThumbnails(ui.Rendered);
        using var backdrop = this.backdrop = new LoadingBackdrop();
        using var thumbnails = new CarThumbnails(ui.Rendered, Shredline.Game.Content.CarTemplates.All, Shredline.Game.Content.GameContent.Skins);
        using var garageView = new GarageView(ui.Rendered);
        var frameLog = options.FrameLog is { } path ? new StreamWriter(path) { AutoFlush = false } : null;
        var clock = Stopwatch.StartNew();
        double simulated = 0;
        long lastDraw = Stopwatch.GetTimestamp();
        try
        {
            while (!quit)
            {
                if (window.ShouldClose) break;
                input.Poll();
                window.HandleShortcuts();
                UpdatePause();
                HandleKeys();

                double now = clock.Elapsed.TotalSeconds;
                if (paused) simulated = now;
                int steps = 0;
                while (simulated + FrameSeconds <= now && steps < MaxCatchUpFrames)
                {
                    autoplay?.BeforeFrame();
                    host.Frame(FrameSeconds);
                    simulated += FrameSeconds;
                    steps++;
                }
                if (steps == MaxCatchUpFrames) simulated = Math.Max(simulated, now - FrameSeconds);

                bool last = (options.QuitAfter is double limit && now >= limit) || ViewReached(now);
                sound.Update();
                previews.RenderWanted();
                thumbnails.RenderWanted();
                garageView.Paint(window.Letterbox);
                Draw(world, ui, last);
                if (!firstFrameShown)
                {
                    firstFrameShown = true;
                    Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the start of the process.");
                }
                long t = Stopwatch.GetTimestamp();
                var drawn = Stopwatch.GetElapsedTime(lastDraw, t);
                frameLog?.WriteLine(drawn.TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture));
                // The first-launch quality test measures the rate of these frames.
                Shredline.Game.Quality.QualitySettings.DrawnFrameSeconds = (float)drawn.TotalSeconds;
                lastDraw = t;
                if (last) break;
            }
        }
        finally
        {
            frameLog?.Dispose();
            host.Quit();
            host.Dispose();
        }
        return 0;
    }

    /// <summary>Seconds a --quit-on view stays up before the window closes, so that its slides have ended.</summary>
    public const double QuitOnSettleSeconds = 0.8;

    private double viewSince = -1;

    /// <summary>The --quit-on view has been on screen for <see cref="QuitOnSettleSeconds"/>.</summary>
    private bool ViewReached(double now)
    {
        if (options.QuitOn is not { } view) return false;
        // A map change's loading screen lasts a few frames: it counts as soon as it is drawn.
        if (view == GameViews.Loading) return backdrop.MapChangeShown;
        if (!GameViews.IsShown(view))
        {
            viewSince = -1;
            return false;
        }
        if (viewSince < 0) viewSince = now;
        return now - viewSince >= QuitOnSettleSeconds;
    }

    /// <summary>The reference for frame times: a loop that only clears the window, with the same logging.</summary>
    private int BareLoop()
    {
        var frameLog = options.FrameLog is { } path ? new StreamWriter(path) : null;
        var clock = Stopwatch.StartNew();
        long lastDraw = Stopwatch.GetTimestamp();
        while (!window.ShouldClose)
        {
            bool last = options.QuitAfter is double limit && clock.Elapsed.TotalSeconds >= limit;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(30, 34, 44, 255));
            if (last && options.Screenshot is { } file) Screenshot.Save(file);
            Raylib.EndDrawing();
            long t = Stopwatch.GetTimestamp();
            frameLog?.WriteLine(Stopwatch.GetElapsedTime(lastDraw, t).TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture));
            lastDraw = t;
            if (last) break;
        }
        frameLog?.Dispose();
        return 0;
    }

    /// <summary>
    /// Losing focus or being minimised sends the game to the background under the PAUSED card; regaining
    /// focus, a click or a key brings it back (the press that does so goes no further).
    /// </summary>
    private void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        bool watchesFocus = !window.IsFullscreen && options.Autoplay is null && options.QuitAfter is null && options.QuitOn is null;
        bool away = paused;
        if (minimised) away = true;
        else if (focused && !wasFocused) away = false;
        else if (watchesFocus && !focused && wasFocused) away = true;
        else if (paused && (input.PointerPressed || input.AnyKeyPressed))
        {
            away = false;
            input.BlockUntilReleased();
        }
        wasFocused = focused;
        if (away == paused) return;
        paused = away;
        host.SetPaused(away);
        sound?.SetPaused(away);
    }

    /// <summary>Maps the keys to the game's actions; the quit question is the window's own.</summary>
    private void HandleKeys()
    {
        if (paused) return;
        if (quitAsked)
        {
            if (input.WasPressed(KeyboardKey.Y) || input.WasPressed(KeyboardKey.Enter)) quit = true;
            else if (input.WasPressed(KeyboardKey.N) || input.WasPressed(KeyboardKey.Escape)) CloseQuitQuestion();
            else if (input.PointerPressed && WindowCards.QuitButtonAt(input.PointerCanvas) is bool yes)
            {
                if (yes) quit = true;
                else CloseQuitQuestion();
            }
        }
        else if (input.WasPressed(KeyboardKey.Escape))
        {
            // Escape first closes what the game has open; with nothing open it asks before quitting.
            if (!PlayerActions.Back()) quitAsked = true;
        }
        else if (input.WasPressed(KeyboardKey.Enter) || input.WasPressed(KeyboardKey.Space))
        {
            PlayerActions.Confirm();
        }
        input.Suspended = quitAsked;
    }

    private void CloseQuitQuestion()
    {
        quitAsked = false;
        input.BlockUntilReleased();
    }

    /// <summary>The window's first frame, shown before the fonts and the game load.</summary>
    private void ShowLoadingLook()
    {
        Raylib.BeginDrawing();
        WindowCards.DrawLoading(window.Letterbox, 0f);
        Raylib.EndDrawing();
        Log.Info($"Loading look shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the start of the process.");
    }

    private void Draw(SceneWorldRenderer world, SceneUiRenderer ui, bool last)
    {
        var box = window.Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(world.ClearColor);
        world.Draw(box, (float)host.Clock.GameTime);
        DrawWorldLabels(world, box);
        DrawWorldSprites(world, ui, box);
        ui.Draw(box);
        backdrop.Draw(box);
        DrawSpinners(box);
        WindowFrame.DrawBars(box);
        if (quitAsked) cards.DrawQuitQuestion(box, input.PointerCanvas);
        else if (paused) cards.DrawPaused(box);
        if (last && options.Screenshot is { } file) Screenshot.Save(file);
        Raylib.EndDrawing();
    }

    private readonly List<SpinnerLook> spinners = new();
    private LoadingBackdrop backdrop = null!;

    private void DrawSpinners(Letterbox box)
    {
        Look.Collect(spinners);
        float t = (float)host.Clock.RealTime;
        foreach (var s in spinners)
        {
            var centre = new System.Numerics.Vector2(s.CanvasPoint.X * Letterbox.CanvasWidth, (1f - s.CanvasPoint.Y) * Letterbox.CanvasHeight);
            WindowCards.DrawSpinner(box, centre, s.Radius, SceneWorldRenderer.ToRaylib(s.Color), t);
        }
    }

    /// <summary>Interface sprites that follow objects through the world (emoji over the cars), sized by their objects' scale.</summary>
    private static void DrawWorldSprites(SceneWorldRenderer world, SceneUiRenderer ui, Letterbox box)
    {
        var atlas = ui.Sprites;
        foreach (var look in world.Sprites)
        {
            if (look.Sprite.Length == 0 || !world.Project(look.Transform.Position + look.Offset, out var at)) continue;
            float side = box.CanvasToWindow(look.Size * look.Transform.LossyScale.X);
            if (side < 1f || !atlas.TryGet(look.Sprite, out var frame)) continue;
            var dest = new Raylib_cs.Rectangle(at.X - side / 2f, at.Y - side / 2f, side, side);
            Raylib.DrawTexturePro(atlas.Texture, frame.Source, dest, System.Numerics.Vector2.Zero, 0f, SceneWorldRenderer.ToRaylib(look.Tint));
        }
    }

    private static readonly System.Numerics.Vector2[] LabelRim =
        [new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    private static readonly Raylib_cs.Color LabelRimColour = new(14, 17, 38, 230);

    /// <summary>Where each world label is written this frame: centre x and top, in canvas units.</summary>
    private readonly LabelSpot[] labelSpots = new LabelSpot[8];

    private struct LabelSpot
    {
        public WorldLabelLook Label;
        public float X, Top, Width;
    }

    /// <summary>The room kept between two labels that would touch, in canvas units.</summary>
    private const float LabelGap = 24f;

    /// <summary>
    /// Texts that follow objects through the world, written where their objects land on the screen.
    /// Two labels that would overlap (the cars' names while they drive side by side) move apart
    /// sideways by the same amount, so both stay readable.
    /// </summary>
    private void DrawWorldLabels(SceneWorldRenderer world, Letterbox box)
    {
        int count = 0;
        foreach (var label in world.Labels)
        {
            if (count == labelSpots.Length) break;
            if (label.Text.Length == 0 || !world.Project(label.Transform.Position + label.Offset, out var at)) continue;
            var canvas = box.WindowToCanvas(at);
            var weight = label.Bold ? FontWeight.Bold : FontWeight.Regular;
            labelSpots[count++] = new LabelSpot { Label = label, X = canvas.X, Top = canvas.Y - label.Size / 2f, Width = cards.MeasureText(box, label.Text, label.Size, weight) };
        }

        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                ref var a = ref labelSpots[i];
                ref var b = ref labelSpots[j];
                if (MathF.Abs(a.Top - b.Top) >= MathF.Max(a.Label.Size, b.Label.Size)) continue;
                float overlap = (a.Width + b.Width) / 2f + LabelGap - MathF.Abs(a.X - b.X);
                if (overlap <= 0f) continue;
                float push = a.X <= b.X ? overlap / 2f : -overlap / 2f;
                a.X -= push;
                b.X += push;
            }

        for (int i = 0; i < count; i++)
        {
            var spot = labelSpots[i];
            var label = spot.Label;
            var weight = label.Bold ? FontWeight.Bold : FontWeight.Regular;
            // A dark rim round the letters, so that a white name stays readable over white road marks.
            float rim = MathF.Max(2f, label.Size * 0.06f);
            for (int k = 0; k < LabelRim.Length; k++)
                cards.DrawText(box, label.Text, spot.X + LabelRim[k].X * rim, spot.Top + LabelRim[k].Y * rim, label.Size, weight, LabelRimColour);
            cards.DrawText(box, label.Text, spot.X, spot.Top, label.Size, weight, SceneWorldRenderer.ToRaylib(label.Color));
            labelSpots[i].Label = null!;
        }
    }
}

/// <summary>Saves what has been drawn so far in this frame as a PNG, with a log line.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        bool ok = WindowFrame.SaveScreenshot(path);
        if (ok) Log.Info("Screenshot saved to " + path);
        else Log.Error("Could not save the screenshot to " + path);
        return ok;
    }
}
