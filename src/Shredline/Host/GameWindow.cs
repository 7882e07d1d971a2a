using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Shredline.Audio;
using Shredline.Engine;
using Shredline.Game.Core;
using Shredline.Game.Economy;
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

    /// <summary>Seconds the autoplay waits on the start screen and on the results before it goes on.</summary>
    public const double AutoplayStartDelay = 1.5, AutoplayContinueDelay = 3.5;

    private readonly CommandLine options;
    private WindowHost window = null!;
    private GameHost host = null!;
    private RaylibInput input = null!;
    private AutoplayDriver? autoplay;
    private bool quitAsked;
    private bool quit;
    private bool paused;
    private bool firstFrameShown;
    private double stateSince;
    private GameState lastState;

    public GameWindow(CommandLine options) => this.options = options;

    public int Run()
    {
        var opts = new WindowOptions { Width = options.Width, Height = options.Height, VSync = !options.NoVsync, TargetFps = options.NoVsync ? 0 : 60 };
        if (!WindowHost.TryOpen(opts, out var opened, out string error) || opened is null)
        {
            Console.Error.WriteLine("Shredline: " + error);
            return 3;
        }
        window = opened;
        using (window)
        {
            if (options.BareLoop) return BareLoop();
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

    private FontSet? fonts;
    private AudioOutput? sound;

    private int Loop(FontSet fonts)
    {
        this.fonts = fonts;
        input = new RaylibInput(window);
        AutoplayStyle style = AutoplayStyle.None;
        if (options.Autoplay is { } name && !AutoplayStyles.TryParse(name, out style))
            throw new ArgumentException($"Unknown autoplay style '{name}'; the styles are perfect, good, early, late, none.");

        host = GameSession.Start(new GameSessionOptions { Seed = options.Seed, DataDir = options.DataDir, StartMap = options.Map, Input = input });
        if (options.Autoplay is not null)
            autoplay = new AutoplayDriver(host, style) { AutoStart = true, AutoStartDelay = (float)AutoplayStartDelay };

        using var sound = AudioOutput.Open(host);
        this.sound = sound;
        using var world = new SceneWorldRenderer();
        using var ui = new SceneUiRenderer(fonts);
        var frameLog = options.FrameLog is { } path ? new StreamWriter(path) { AutoFlush = false } : null;
        var clock = Stopwatch.StartNew();
        double simulated = 0;
        long lastDraw = Stopwatch.GetTimestamp();
        try
        {
            while (!quit)
            {
                if (window.ShouldClose) break;
                window.HandleShortcuts();
                UpdatePause();
                HandleKeys();

                double now = clock.Elapsed.TotalSeconds;
                if (paused) simulated = now;
                int steps = 0;
                while (simulated + FrameSeconds <= now && steps < MaxCatchUpFrames)
                {
                    BeforeFrame();
                    host.Frame(FrameSeconds);
                    simulated += FrameSeconds;
                    steps++;
                }
                if (steps == MaxCatchUpFrames) simulated = Math.Max(simulated, now - FrameSeconds);

                bool last = options.QuitAfter is double limit && now >= limit;
                sound.Update();
                Draw(world, ui, last);
                if (!firstFrameShown)
                {
                    firstFrameShown = true;
                    Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the start of the process.");
                }
                long t = Stopwatch.GetTimestamp();
                frameLog?.WriteLine(Stopwatch.GetElapsedTime(lastDraw, t).TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture));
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

    /// <summary>Losing focus or being minimised sends the game to the background; coming back resumes it.</summary>
    private void UpdatePause()
    {
        bool away = Raylib.IsWindowMinimized() || (!Raylib.IsWindowFocused() && !window.IsFullscreen && options.Autoplay is null && options.QuitAfter is null);
        if (away == paused) return;
        paused = away;
        host.SetPaused(away);
        sound?.SetPaused(away);
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (quitAsked) quitAsked = false;
            else if (!CloseOpenPanel()) quitAsked = true;
        }
        if (quitAsked)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Y) || Raylib.IsKeyPressed(KeyboardKey.Enter)) quit = true;
            if (Raylib.IsKeyPressed(KeyboardKey.N)) quitAsked = false;
        }
        input.Suspended = quitAsked;

        // Space on the start screen is the play button.
        if (!quitAsked && Raylib.IsKeyPressed(KeyboardKey.Space) && State == GameState.StartOfGame)
            AutoplayDriver.TapToPlay();
    }

    /// <summary>Escape first closes what is open: the results card plays on.</summary>
    private static bool CloseOpenPanel()
    {
        var results = FinishLevelPanelController.Instance;
        if (results is not null && results.IsShown && State == GameState.Scores)
        {
            results.Continue();
            return true;
        }
        return false;
    }

    private static GameState State => StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;

    private void BeforeFrame()
    {
        var state = State;
        double t = host.Clock.RealTime;
        if (state != lastState || StateManager.Instance is null)
        {
            lastState = state;
            stateSince = t;
        }
        if (autoplay is null) return;
        autoplay.BeforeFrame();
        if (state == GameState.Scores && t - stateSince >= AutoplayContinueDelay)
        {
            FinishLevelPanelController.Instance?.Continue();
            stateSince = t;
        }
    }

    private void Draw(SceneWorldRenderer world, SceneUiRenderer ui, bool last)
    {
        var box = window.Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(world.ClearColor);
        world.Draw(box, (float)host.Clock.GameTime);
        ui.Draw(box);
        WindowFrame.DrawBars(box);
        if (quitAsked) DrawQuitQuestion(box);
        if (last && options.Screenshot is { } file) Screenshot.Save(file);
        Raylib.EndDrawing();
    }

    /// <summary>The question before quitting: a card over the dimmed game, in the game's type.</summary>
    private void DrawQuitQuestion(Letterbox box)
    {
        Raylib.DrawRectangle(0, 0, box.WindowWidth, box.WindowHeight, new RColor(10, 12, 30, 190));
        var topLeft = box.CanvasToWindow(new System.Numerics.Vector2(90f, 760f));
        var size = new System.Numerics.Vector2(box.CanvasToWindow(900f), box.CanvasToWindow(400f));
        var card = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        Raylib.DrawRectangleRounded(card, 0.18f, 12, new RColor(27, 31, 59, 245));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.18f, 12, box.CanvasToWindow(6f), new RColor(255, 201, 60, 255));
        float centreX = topLeft.X + size.X / 2f;
        DrawCentred("QUIT SHREDLINE?", centreX, topLeft.Y + box.CanvasToWindow(80f), box.CanvasToWindow(84f), FontWeight.Bold, new RColor(255, 201, 60, 255));
        DrawCentred("Y or Enter to quit", centreX, topLeft.Y + box.CanvasToWindow(215f), box.CanvasToWindow(50f), FontWeight.Regular, RColor.White);
        DrawCentred("N or Esc to keep playing", centreX, topLeft.Y + box.CanvasToWindow(290f), box.CanvasToWindow(50f), FontWeight.Regular, new RColor(201, 204, 224, 255));
    }

    private void DrawCentred(string text, float centreX, float top, float px, FontWeight weight, RColor colour)
    {
        var face = fonts!.Pick(weight, px);
        var measured = Raylib.MeasureTextEx(face.Font, text, px, 0f);
        Raylib.DrawTextEx(face.Font, text, new System.Numerics.Vector2(centreX - measured.X / 2f, top), px, 0f, colour);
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
