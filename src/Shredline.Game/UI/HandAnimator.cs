using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// The tutorial's pointing hand: plays one of three looping moves on its rectangle in real time (a
/// click, a swipe, a tap and hold), each picked by the id of its name. While the finger is down the
/// optional <see cref="ripple"/> image grows and fades under it.
/// </summary>
public sealed class HandAnimator : Component
{
    /// <summary>Length of one loop of each move, real seconds.</summary>
    public const float ClickLoop = 0.9f, SwipeLoop = 1.6f, TapAndHoldLoop = 2.4f;

    /// <summary>How far the hand travels: down when pressing, sideways when swiping (canvas units).</summary>
    public float pressDepth = 36f, swipeWidth = 260f;

    /// <summary>A ring under the fingertip, shown while the finger is down.</summary>
    public Image? ripple;

    private static readonly int TapAndHold = StringToHash(Tutorials.TapAndHoldAnimationName);
    private static readonly int Click = StringToHash(Tutorials.ClickAnimationName);
    private static readonly int Swipe = StringToHash(Tutorials.SwipeAnimationName);

    private Vector2 restPosition;
    private bool restKnown;

    /// <summary>The id of the move playing; 0 for none.</summary>
    public int CurrentAnimation { get; private set; }

    /// <summary>Real seconds since the move started.</summary>
    public float PlayTime { get; private set; }

    /// <summary>How far the finger is pressed down now, 0 to 1.</summary>
    public float Pressed { get; private set; }

    /// <summary>A stable id for a move's name (the same in every run, unlike string hashes).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    /// <summary>Plays the move with this id from its start.</summary>
    public void Play(int animationHash)
    {
        CaptureRest();
        CurrentAnimation = animationHash;
        PlayTime = 0f;
        Pose();
    }

    protected override void Update()
    {
        if (CurrentAnimation == 0) return;
        PlayTime += Time.UnscaledDeltaTime;
        Pose();
    }

    protected override void OnDisable()
    {
        if (ripple.IsAlive()) ripple.Enabled = false;
    }

    private void CaptureRest()
    {
        if (restKnown || Transform is not RectTransform rt) return;
        restPosition = rt.AnchoredPosition;
        restKnown = true;
    }

    private void Pose()
    {
        if (Transform is not RectTransform rt) return;
        Vector2 offset = Vector2.Zero;
        float press;
        if (CurrentAnimation == TapAndHold)
        {
            // Down over 0.25 s, held until 1.6 s, up by 1.85 s, then a rest.
            float t = PlayTime % TapAndHoldLoop;
            press = t < 0.25f ? t / 0.25f : t < 1.6f ? 1f : t < 1.85f ? 1f - (t - 1.6f) / 0.25f : 0f;
        }
        else if (CurrentAnimation == Click)
        {
            float t = PlayTime % ClickLoop;
            press = t < 0.15f ? t / 0.15f : t < 0.3f ? 1f - (t - 0.15f) / 0.15f : 0f;
        }
        else if (CurrentAnimation == Swipe)
        {
            float t = PlayTime % SwipeLoop / SwipeLoop;
            press = t < 0.1f ? t / 0.1f : t < 0.7f ? 1f : t < 0.8f ? 1f - (t - 0.7f) / 0.1f : 0f;
            float across = t < 0.1f ? 0f : t < 0.7f ? (t - 0.1f) / 0.6f : t < 0.8f ? 1f : 1f - (t - 0.8f) / 0.2f;
            offset.X = (across - 0.5f) * swipeWidth;
        }
        else
        {
            press = 0f;
        }
        Pressed = press;
        offset.Y -= press * pressDepth;
        rt.AnchoredPosition = restPosition + offset;
        float scale = 1f - 0.1f * press;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        if (ripple.IsAlive())
        {
            ripple.Enabled = press > 0.01f;
            float grow = 0.6f + 0.5f * press;
            ripple.Transform.LocalScale = new Vector3(grow, grow, 1f);
            ripple.Color = ripple.Color.WithAlpha(0.55f * press);
        }
    }
}
