/*
 * Builds two headless hosts once in Setup, then measures single frames of each. The plain host
 * carries 1,000 Ticker components; the busy one has a canvas of buttons, ten Workers that keep
 * routines, timers, events and tweens alive, and ten Swing bodies crossing a trigger. Setup runs
 * the busy scene for 600 frames and throws if it logged anything or looks idle, so a dead scene is
 * not timed by mistake. Each benchmark call advances the same scene by one more frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shredline.Engine;
using Shredline.Engine.Physics;
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Bench;

/// <summary>
/// Costs of the engine loop, headless. <see cref="Frame1000Components"/> is one frame with one physics
/// step and 1,000 active components doing trivial per-frame and per-step work (target under 50 us).
/// <see cref="FrameWithScheduledWork"/> is a steady-state frame with routines, timers, events, tweens,
/// pointer input over an interface and trigger contacts all running, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineBench
{
    private GameHost plain = null!;
    private GameHost busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;

        // The GameObject constructor is given no host, so each scene is built straight after its
        // own host; keep the plain scene ahead of the busy host.
        plain = new GameHost();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Object" + i);
            for (int k = 0; k < 10; k++) go.AddComponent<Ticker>();
        }
        for (int i = 0; i < 10; i++) plain.Frame(PhysicsStep);

        var input = new ScriptedInput();
        busy = new GameHost(new HostOptions { Input = input });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas", null, rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        for (int i = 0; i < 20; i++)
        {
            var b = new GameObject("Button" + i, canvasGo.Transform, rectTransform: true);
            b.RectTransform!.SizeDelta = new Vector2(200, 80);
            b.RectTransform.AnchoredPosition = new Vector2(0, -800 + i * 80);
            b.AddComponent<Image>();
            b.AddComponent<Label>().Text = "<sprite=3> Go <b>" + i + "</b>";
            b.AddComponent<Button>().OnClick.AddListener(Clicked);
        }
        int frame = 0;
        input.Position = new Vector2(540, 960);
        // ++frame / 5 is 0 for samples 1 to 4, 1 for 5 to 9 and 2 for 10 to 14, so the pointer is
        // held, released, then held again, which gives the buttons repeated clicks.
        input.BeforeSample = s => s.PrimaryHeld = (++frame / 5) % 2 == 0;

        var trigger = new GameObject("Ramp");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        for (int i = 0; i < 10; i++)
        {
            var worker = new GameObject("Worker" + i, canvasGo.Transform, rectTransform: true);
            worker.RectTransform!.AnchoredPosition = new Vector2(-400, -500 + i * 100);
            // Worker's Awake fetches the Image and CanvasGroup without a null check, so both are
            // added before it.
            worker.AddComponent<Image>();
            worker.AddComponent<CanvasGroup>();
            worker.AddComponent<Worker>();
            var car = new GameObject("Car" + i);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<SphereCollider>();
            car.AddComponent<Swing>().Phase = i * 0.3f;
        }
        // warm up: pools, lists and sets reach their working sizes; check that the work really runs
        using var capture = Log.Capture();
        // Summed over the 600 frames (10 s of game time), since a single frame may catch no body
        // inside the trigger.
        int contacts = 0;
        for (int i = 0; i < 600; i++)
        {
            busy.Frame(1.0 / 60.0);
            contacts += busy.Physics.ContactCount;
        }
        if (capture.Entries.Count > 0) throw new InvalidOperationException("The busy scene logged: " + capture.Entries[0].Message);
        // Ten workers each hold three tweens (scale, fade, colour), one routine and one timer,
        // hence 30, 10 and 10. Changing the worker count or what Worker starts means changing
        // these numbers.
        if (clicks == 0 || contacts == 0 || busy.Tweens.ActiveCount < 30 || busy.World.Routines.RunningCount != 10 || busy.World.Timers.PendingCount != 10)
            throw new InvalidOperationException($"The busy scene is idle: {clicks} clicks, {contacts} contacts, {busy.Tweens.ActiveCount} tweens, " +
                $"{busy.World.Routines.RunningCount} routines, {busy.World.Timers.PendingCount} timers.");
    }

    private static int clicks;

    private static void Clicked() => clicks++;

    private const double PhysicsStep = 0.02;

    /// <summary>One frame holding exactly one physics step.</summary>
    [Benchmark]
    public void Frame1000Components() => plain.Frame(PhysicsStep);

    [Benchmark]
    public void FrameWithScheduledWork() => busy.Frame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        busy.Dispose();
    }

    private sealed class Ticker : Component
    {
        private float t;
        private int steps;

        protected override void FixedUpdate() => steps++;

        protected override void Update() => t += Time.DeltaTime;
    }

    /// <summary>Keeps routines, timers, events and tweens going for ever.</summary>
    private sealed class Worker : Component
    {
        private readonly GameEvent<int> changed = new("Changed");
        /// <summary>
        /// Both delegates are made once in Awake, because converting an instance method to a
        /// delegate allocates and these are needed again and again in steady state.
        /// </summary>
        private Action rearm = null!;
        private Action restartTween = null!;
        private Image image = null!;
        private CanvasGroup group = null!;
        /// <summary>
        /// Grows by 1 a frame: Invoke(1) adds 1, then subtracts 1 / 2, which is 0 in integer
        /// division. Its parity picks the next tween's colour.
        /// </summary>
        private int sum;

        protected override void Awake()
        {
            image = GetComponent<Image>()!;
            group = GetComponent<CanvasGroup>()!;
            rearm = Rearm;
            restartTween = RestartTween;
            changed.AddListener(v => sum += v);
            changed.AddListener(v => sum -= v / 2);
        }

        protected override void Start()
        {
            StartRoutine(Loop());
            Invoke(rearm, 0.05f);
            Tween.Scale(Transform, 1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            Tween.Fade(group, 0.5f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetIgnoreTimeScale();
            RestartTween();
        }

        protected override void Update() => changed.Invoke(1);

        /// <summary>
        /// One iterator lasts the worker's whole life and cycles through five kinds of wait, so the
        /// running count stays at one per worker.
        /// </summary>
        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05f);
                yield return Wait.EndOfFrame;
                yield return Wait.RealSeconds(0.02f);
                yield return Wait.ForFrames(2);
            }
        }

        /// <summary>
        /// Each firing schedules the next, which keeps one timer pending per worker.
        /// </summary>
        private void Rearm() => Invoke(rearm, 0.05f);

        // a fresh tween from the pool every 0.1 s
        private void RestartTween() => Tween.ColorTo(image, sum % 2 == 0 ? Color.Red : Color.White, 0.1f).SetEase(Ease.InOutCubic).OnComplete(restartTween);
    }

    /// <summary>Swings a body in and out of the trigger at the origin.</summary>
    private sealed class Swing : Component
    {
        public float Phase;

        /// <summary>
        /// Sweeps x between -3 and 3 about every 1.57 s (2 pi / 4). Phase, 0 to 2.7 radians over
        /// the ten bodies, spreads out their crossings.
        /// </summary>
        protected override void FixedUpdate() =>
            Transform.Position = new Vector3(3f * MathF.Sin(Time.GameTime * 4f + Phase), 0f, 0f);
    }
}
