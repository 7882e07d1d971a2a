using Shredline.Engine.Tweens;
using Shredline.Game.Core;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Key = Shredline.Engine.Key;

namespace Shredline.Game.UI;

/// <summary>
/// Emoji over one car. Its direct children are the emoji templates in <see cref="EmojiType"/> order;
/// <see cref="ShowEmoji"/> pops a copy of one up, holds it and lets it go. The opponent's controller
/// also reacts during the race: every 6 to 7 s it shows an emoji picked from how close the player is
/// to the shredder (once the first tutorial is behind the player). The player's answers to the Q, W,
/// E and R keys.
/// </summary>
public sealed class EmojiController : Component
{
    /// <summary>Seconds of the pop-up, the hold and the fade of one emoji.</summary>
    public const float PopSeconds = 0.3f, HoldSeconds = 1f, GoSeconds = 0.2f;

    /// <summary>Scale an emoji starts from and goes back to.</summary>
    public const float HiddenScale = 0.01f;

    /// <summary>Seconds between two of the opponent's emoji.</summary>
    public const float MinInterval = 6f, MaxInterval = 7f;

    /// <summary>The keys of the player's emoji and what they show.</summary>
    public static readonly (Key Key, EmojiType Emoji)[] KeyEmoji =
        [(Key.Q, EmojiType.Fun), (Key.W, EmojiType.BigFun), (Key.E, EmojiType.Lol), (Key.R, EmojiType.Tongue)];

    public readonly List<GameObject> emoji = new();
    public CarType carType;
    public RoutineHandle emojiRoutine;
    public int lastEnemyEmoji = EnemyEmojiChooser.NoLastEmoji;

    private GameStateListener stateChanges;

    /// <summary>Emoji shown so far (for tests and tools).</summary>
    public int ShownCount { get; private set; }

    /// <summary>The last emoji shown.</summary>
    public EmojiType? LastShown { get; private set; }

    // spare copies of each emoji, made as the scene starts and used again once they have gone
    private Stack<EmojiPop>[] spare = [];

    protected override void Start()
    {
        emoji.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) emoji.Add(Transform.GetChild(i).GameObject);
        spare = new Stack<EmojiPop>[emoji.Count];
        for (int i = 0; i < spare.Length; i++)
        {
            spare[i] = new Stack<EmojiPop>(2);
            if (emoji[i].IsAlive()) spare[i].Push(MakeCopy(i));
        }
        if (carType == CarType.Enemy) stateChanges.Listen(OnStateChange);
    }

    protected override void OnDestroy() => stateChanges.Stop();

    private void OnStateChange(GameState current, GameState last)
    {
        if (current == GameState.Race)
        {
            if (emojiRoutine.IsRunning) StopRoutine(emojiRoutine);
            emojiRoutine = StartRoutine(EnemyEmoji());
        }
        else if (current == GameState.CrashingCar && emojiRoutine.IsRunning)
        {
            StopRoutine(emojiRoutine);
            emojiRoutine = default;
        }
    }

    private IEnumerator<Wait> EnemyEmoji()
    {
        while (true)
        {
            yield return Wait.Seconds(GameRandom.Range(MinInterval, MaxInterval));
            if (!Tutorials.WasFirstTutorialShow) continue;
            float distance = ShredderController.Instance?.GetDistanceToCar1() ?? float.PositiveInfinity;
            ShowEmoji((int)EnemyEmojiChooser.Choose(distance, ref lastEnemyEmoji));
        }
    }

    protected override void Update()
    {
        if (carType != CarType.Player) return;
        for (int i = 0; i < KeyEmoji.Length; i++)
            if (Input.GetKeyDown(KeyEmoji[i].Key)) ShowEmoji((int)KeyEmoji[i].Emoji);
    }

    /// <summary>Pops up a copy of emoji emojiId over the car: grows with a spring, holds 1 s, shrinks and goes.</summary>
    public void ShowEmoji(int emojiId)
    {
        if ((uint)emojiId >= (uint)emoji.Count || !emoji[emojiId].IsAlive()) return;
        var template = emoji[emojiId];
        EmojiPop? copy = null;
        var stack = (uint)emojiId < (uint)spare.Length ? spare[emojiId] : null;
        while (stack is { Count: > 0 } && !copy.IsAlive()) copy = stack.Pop();
        if (!copy.IsAlive()) copy = MakeCopy(emojiId);
        var t = copy.Transform;
        t.LocalPosition = template.Transform.LocalPosition;
        t.LocalRotation = template.Transform.LocalRotation;
        t.LocalScale = new Vector3(HiddenScale);
        copy.GameObject.SetActive(true);
        ShownCount++;
        LastShown = (EmojiType)emojiId;
        copy.Pop();
    }

    private EmojiPop MakeCopy(int emojiId)
    {
        var go = Object.Instantiate(emoji[emojiId], Transform, worldPositionStays: true);
        go.SetActive(false);
        var pop = go.AddComponent<EmojiPop>();
        pop.owner = this;
        pop.emojiId = emojiId;
        return pop;
    }

    /// <summary>A copy that has gone waits, switched off, for its next show.</summary>
    internal void TakeBack(EmojiPop copy)
    {
        copy.GameObject.SetActive(false);
        if ((uint)copy.emojiId < (uint)spare.Length) spare[copy.emojiId].Push(copy);
        else Object.Destroy(copy.GameObject);
    }
}

/// <summary>One shown copy of an emoji: pops up, holds and shrinks away, then goes back to its controller.</summary>
internal sealed class EmojiPop : Component
{
    internal EmojiController? owner;
    internal int emojiId;
    private Action? hold, shrink, gone;

    // made with the copy, as the scene starts
    protected override void Awake()
    {
        hold = Hold;
        shrink = Shrink;
        gone = Gone;
    }

    public void Pop() => Tween.Scale(Transform, 1f, EmojiController.PopSeconds).SetEase(Ease.Spring).OnComplete(hold ??= Hold);

    private void Hold() => Tween.Scale(Transform, 1f, EmojiController.HoldSeconds).OnComplete(shrink ??= Shrink);

    private void Shrink() => Tween.Scale(Transform, EmojiController.HiddenScale, EmojiController.GoSeconds).OnComplete(gone ??= Gone);

    private void Gone()
    {
        if (owner.IsAlive()) owner.TakeBack(this);
        else Object.Destroy(GameObject);
    }
}
