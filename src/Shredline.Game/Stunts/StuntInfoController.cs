using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Hosting;
using Shredline.Game.Services;
using Shredline.Game.Shredder;

namespace Shredline.Game.Stunts;

/// <summary>One queued stunt event: its label and points.</summary>
public readonly record struct StuntInfoData(string name, int points);

/// <summary>
/// The popup queue of the gameplay screen. Events wait in arrival order; one is shown whenever the
/// gap after the last one has passed. Consecutive events of one group (the same first five
/// characters of their labels) reuse one banner and follow each other faster; a banner of another
/// group hides the last one. Once the race's distance is final only the distance popup is shown, with
/// the record banner when the distance beats the map's best.
/// </summary>
public sealed class StuntInfoController : Component
{
    /// <summary>Characters of a label that make its group; a shorter label is its own group.</summary>
    public const int GroupKeyLength = 5;

    /// <summary>False once the distance popup is due: only "Total distance" entries are shown (a value of the run).</summary>
    public static bool enableShowing
    {
        get => GameSession.Current.enableShowingStuntPopups;
        set => GameSession.Current.enableShowingStuntPopups = value;
    }

    public GameObject? newRecordGO;
    public Transform? content;
    public StuntInfoPanelController? stuntInfoTemplate;
    public readonly List<StuntInfoData> doneStunts = new(16);
    public float timeBetweenActualAndNextPopupDisplay = 0.1f;
    public float min = 0.1f;
    public float max = 0.7f;
    public float lastDisplayTime;
    public bool isSamePopup;
    public bool waitToDisplayFirstTimeGroup = true;
    public StuntInfoPanelController? lastPopup;
    public StuntInfoPanelController? currentPopup;
    public string lastPopupName = "";

    private PoolingManager? pool;
    private TweenHandle recordTween;
    private Action? recordOut;

    /// <summary>Raised for every banner shown or reused (the label and points), for watchers and tests.</summary>
    public readonly GameEvent<string, int> Displayed = new(nameof(Displayed));

    protected override void Start()
    {
        pool = StuntInfoPool.Instance?.Pool;
        pool?.SetInitializationFunction(static _ => { });
        if (stuntInfoTemplate.IsAlive()) stuntInfoTemplate.GameObject.SetActive(false);
        doneStunts.Clear();
        enableShowing = true;
        if (newRecordGO.IsAlive()) newRecordGO.SetActive(false);
        recordOut = RecordOut;
        // the points a jump, a key or a small pickup pays, as text once per run of the game rather than mid-race
        if (stuntInfoTemplate.IsAlive()) NumberTexts.Prepare(stuntInfoTemplate.coinSprite, PreparedPoints);
    }

    /// <summary>Points from 1 to this many are turned into text before the first race.</summary>
    public const int PreparedPoints = 1000;

    /// <summary>Queues an event.</summary>
    public void Show(string name, int points) => doneStunts.Add(new StuntInfoData(name ?? "", points));

    /// <summary>The group of a label: its first five characters, or the whole label when it is shorter.</summary>
    public static string GroupKey(string label)
    {
        if (label.Length <= GroupKeyLength) return label;
        // Labels are a handful of texts, so each key is cut once and a popup makes no garbage.
        lock (groupKeys)
        {
            if (!groupKeys.TryGetValue(label, out var key))
            {
                key = label.Substring(0, GroupKeyLength);
                if (groupKeys.Count < 1024) groupKeys[label] = key;
            }
            return key;
        }
    }

    private static readonly Dictionary<string, string> groupKeys = new(StringComparer.Ordinal);

    private static string TotalDistanceLabel => GameTexts.Get(GameTexts.StuntTotalDistance);

    protected override void Update() => UpdateStuntPopups();

    public void UpdateStuntPopups()
    {
        if (doneStunts.Count == 0) return;
        float now = Time.GameTime;
        if (now - lastDisplayTime <= timeBetweenActualAndNextPopupDisplay) return;
        if (enableShowing)
        {
            var first = doneStunts[0];
            doneStunts.RemoveAt(0);
            Display(first, 0);
            HideLastPopup();
            return;
        }
        string total = TotalDistanceLabel;
        for (int i = 0; i < doneStunts.Count; i++)
        {
            if (doneStunts[i].name != total) continue;
            var e = doneStunts[i];
            doneStunts.RemoveAt(i);
            Display(e, i);
            HideLastPopup();
            ShowRecordBanner();
            i--;
        }
    }

    /// <summary>Shows an entry (already taken out of the queue at index next-in-line).</summary>
    private void Display(StuntInfoData e, int nextIndex)
    {
        lastDisplayTime = Time.GameTime;
        string key = GroupKey(e.name);
        bool same = key == lastPopupName && lastPopup.IsAlive() && lastPopup.InUse;
        waitToDisplayFirstTimeGroup = key != lastPopupName;
        lastPopupName = key;
        isSamePopup = same;
        if (!same)
        {
            var banner = NewBanner(e.name);
            currentPopup = banner;
            SetGap(nextIndex);
            banner?.Show(e.name, e.points);
        }
        else
        {
            lastPopup!.UseAgainPopup(e.name, e.points);
            SetGap(nextIndex);
            currentPopup = lastPopup;
        }
        Displayed.Invoke(e.name, e.points);
    }

    /// <summary>0.1 s when the entry now next in line continues the group and this display did not start it; else 0.7 s.</summary>
    private void SetGap(int nextIndex)
    {
        bool nextInGroup = nextIndex < doneStunts.Count && doneStunts[nextIndex].name.StartsWith(lastPopupName, StringComparison.Ordinal);
        timeBetweenActualAndNextPopupDisplay = nextInGroup && !waitToDisplayFirstTimeGroup ? min : max;
    }

    private StuntInfoPanelController? NewBanner(string name)
    {
        GameObject? go = pool?.GetFromPool();
        if (go is null && stuntInfoTemplate.IsAlive() && content.IsAlive()) go = Object.Instantiate(stuntInfoTemplate.GameObject, content);
        if (go is null) return null;
        if (content.IsAlive() && go.Transform.Parent != content) go.Transform.SetParent(content, worldPositionStays: true);
        go.Name = name;
        var t = go.Transform;
        t.LocalPosition = new Vector3(-3000f, t.LocalPosition.Y, t.LocalPosition.Z);
        go.SetActive(true);
        var banner = go.GetComponent<StuntInfoPanelController>();
        if (banner is not null) banner.pool = pool;
        return banner;
    }

    public void HideLastPopup()
    {
        // (a banner back from the pool may be the one just shown)
        if (lastPopup.IsAlive() && lastPopup.InUse && lastPopup != currentPopup && !isSamePopup) lastPopup.HideLastPopup();
        lastPopup = currentPopup;
    }

    /// <summary>The record banner, when the race's distance beats the map's best.</summary>
    private void ShowRecordBanner()
    {
        if (!newRecordGO.IsAlive()) return;
        if (TotalDistanceManager.Instance is not { IsCurrentDistanceBetterThenLast: true }) return;
        newRecordGO.SetActive(true);
        var t = newRecordGO.Transform;
        t.LocalPosition = new Vector3(-3000f, t.LocalPosition.Y, t.LocalPosition.Z);
        recordTween.Kill();
        recordTween = Tween.LocalMoveX(t, 0f, StuntInfoPanelController.SlideTime).SetDelay(0.5f).SetEase(Ease.InCubic).OnComplete(recordOut);
    }

    private void RecordOut()
    {
        if (!newRecordGO.IsAlive()) return;
        recordTween = Tween.LocalMoveX(newRecordGO.Transform, 3000f, StuntInfoPanelController.SlideTime).SetDelay(1.5f).SetEase(Ease.InCubic);
    }
}

/// <summary>
/// One popup banner: the label and the points. It slides in from the left, stands, and slides out to the
/// right, going back to the pool at the end. Reused by the next event of its group, it stands again.
/// </summary>
public sealed class StuntInfoPanelController : Component
{
    public const float SlideTime = 0.5f;

    /// <summary>The wait after the standing time before the banner leaves.</summary>
    public const float ExtraWait = 0.5f;

    public Label? stuntName;
    public Label? stuntPoints;
    public float showHideTime = SlideTime;
    public float displayingMotionlessPopupTime = 0.5f;
    public string coinSprite = "<sprite=1>";
    public string arrowSprite = "<sprite=0>";

    internal PoolingManager? pool;
    private float hideAt = -1f;
    private TweenHandle slide;
    private Action? gone;

    /// <summary>Handed out and not yet gone.</summary>
    public bool InUse { get; private set; }

    /// <summary>The pending hide: when the banner starts to leave (negative when none).</summary>
    public float HideAt => hideAt;

    public void Show(string name, int points)
    {
        InUse = true;
        PlayPopupSound();
        SetTexts(name, points);
        slide.Kill();
        slide = Tween.LocalMoveX(Transform, 0f, showHideTime).SetEase(Ease.OutCubic);
        StartWait();
    }

    public void UseAgainPopup(string name, int points)
    {
        hideAt = -1f;
        SetTexts(name, points);
        StartWait();
    }

    /// <summary>Leaves now: the pending hide is dropped, and the banner slides out and goes.</summary>
    public void HideLastPopup()
    {
        hideAt = -1f;
        SlideOut();
    }

    private void StartWait() => hideAt = Time.GameTime + displayingMotionlessPopupTime + ExtraWait;

    // made with the banner (the pool makes its banners as the scene starts), not on its first exit mid-race
    protected override void Awake() => gone ??= Gone;

    protected override void Update()
    {
        if (hideAt < 0f || Time.GameTime < hideAt) return;
        hideAt = -1f;
        SlideOut();
    }

    private void SlideOut()
    {
        if (!InUse) return;
        PlayPopupSound();
        slide.Kill();
        gone ??= Gone;
        slide = Tween.LocalMoveX(Transform, 3000f, showHideTime).SetEase(Ease.InCubic).OnComplete(gone);
    }

    private void Gone()
    {
        InUse = false;
        hideAt = -1f;
        if (pool is not null) pool.PutToPool(GameObject);
        else Object.Destroy(GameObject);
    }

    private static void PlayPopupSound() => Shredline.Game.Audio.SoundManager.Instance?.PlayStuntPopupSound();

    private void SetTexts(string name, int points)
    {
        if (stuntName.IsAlive()) stuntName.Text = name;
        bool distance = name == GameTexts.Get(GameTexts.StuntTotalDistance);
        displayingMotionlessPopupTime = distance ? 2f : 0.5f;
        if (!stuntPoints.IsAlive()) return;
        if (distance) stuntPoints.Text = NumberTexts.Of(points, arrowSprite);
        else stuntPoints.Text = points != 0 ? NumberTexts.Of(points, coinSprite) : "";
    }
}

/// <summary>Finds the popup queue on its own object.</summary>
public sealed class StuntInfoControllerSL : Singleton<StuntInfoControllerSL>
{
    public StuntInfoController? sic;

    protected override void Awake()
    {
        if (!sic.IsAlive()) sic = GetComponent<StuntInfoController>();
    }
}

/// <summary>The pool of popup banners, built at start from its pool info.</summary>
public sealed class StuntInfoPool : Singleton<StuntInfoPool>
{
    public PoolInfo? poolInfo;
    private PoolingManager? pool;

    public PoolingManager? Pool
    {
        get
        {
            if (pool is null && poolInfo?.poolItem is not null && poolInfo.container is not null) pool = new PoolingManager(poolInfo);
            return pool;
        }
    }

    protected override void Start() => _ = Pool;
}

/// <summary>Whole numbers as text with a sprite after them, made once per value seen, so the popups make no garbage.</summary>
internal static class NumberTexts
{
    private static readonly Dictionary<(int, string), string> cache = new(4096);

    /// <summary>Makes the texts of 1 to upTo with this suffix now (once per suffix and run of the game).</summary>
    public static void Prepare(string suffix, int upTo)
    {
        lock (cache)
        {
            if (cache.ContainsKey((upTo, suffix))) return;
        }
        for (int n = 1; n <= upTo; n++) Of(n, suffix);
    }

    public static string Of(int n, string suffix)
    {
        lock (cache)
        {
            if (!cache.TryGetValue((n, suffix), out var s))
            {
                s = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
                if (cache.Count < 4096) cache[(n, suffix)] = s;
            }
            return s;
        }
    }
}

/// <summary>The jump meter of the gameplay screen: its layout follows the remote steering mode.</summary>
public sealed class JumpMeter : Singleton<JumpMeter>
{
    public GameObject? contentTwoJumps;
    public GameObject? contentMultipleJumps;
    public GameObject? one;
    public GameObject? two;
    public RectTransform? multipleJumpsProgressBar;
    private RemoteParametersManager? remote;
    private Action? onLoaded;

    protected override void Start()
    {
        SetCorrectMeter();
        remote = RemoteParametersManager.Existing;
        if (remote is not null)
        {
            onLoaded = SetCorrectMeter;
            remote.FirebaseRemoteConfigInitialized.AddListener(onLoaded);
        }
    }

    protected override void OnDestroy()
    {
        if (onLoaded is not null && remote.IsAlive()) remote.FirebaseRemoteConfigInitialized.RemoveListener(onLoaded);
    }

    public void SetCorrectMeter()
    {
        var mode = RemoteParametersManager.Existing?.Steering ?? RemoteParametersManager.DefaultSteering;
        switch (mode)
        {
            case SteeringType.OldTwoSwipes:
                SetActive(contentTwoJumps, true);
                SetActive(contentMultipleJumps, false);
                SetActive(one, true);
                SetActive(two, true);
                break;
            case SteeringType.OneSwipe:
                SetActive(contentTwoJumps, false);
                SetActive(contentMultipleJumps, false);
                break;
            case SteeringType.OneSwipeAndMoreSmallSwipes:
                SetActive(contentTwoJumps, false);
                SetActive(contentMultipleJumps, true);
                break;
        }
    }

    public void SetEjection(int number)
    {
        if (number == 1)
        {
            SetActive(one, true);
            SetActive(two, false);
        }
        else if (number == 2)
        {
            SetActive(one, false);
            SetActive(two, false);
        }
    }

    public void SetEjectionFillAmount(float fill)
    {
        if (multipleJumpsProgressBar.IsAlive()) multipleJumpsProgressBar.LocalScale = new Vector3(fill, 1f, 1f);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }
}
