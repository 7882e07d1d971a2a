using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Game.Gearbox;

/// <summary>
/// The start countdown of the race screen: one big label after another drops in (shrinking from
/// three times its size while fading in), then grows and fades out again. It only paints the
/// screen; the race controller starts the cars on its own timer.
/// </summary>
public sealed class CountdownScript : Component
{
    /// <summary>Scale a label comes from and goes back to.</summary>
    public const float BigScale = 3f;

    /// <summary>Shares of a label's step: coming in, staying, going out.</summary>
    public const float InShare = 0.4f, HoldShare = 0.2f, OutShare = 0.4f;

    /// <summary>The number labels, in the order they appear.</summary>
    public Label?[] num321 = Array.Empty<Label?>();

    /// <summary>Start lights (not driven by the countdown).</summary>
    public Image?[] lights = Array.Empty<Image?>();

    /// <summary>Seconds between two labels in the last countdown.</summary>
    public float LastStep { get; private set; }

    // What each label does once it has come in (grow and fade out), made once with the scene.
    private Action[] scaleOut = [], fadeOut = [];
    private float outTime, hold;

    protected override void Awake()
    {
        foreach (var label in num321)
            if (label.IsAlive()) label.GameObject.SetActive(false);
        PrepareGoingOut();
    }

    private void PrepareGoingOut()
    {
        int n = num321.Length;
        if (scaleOut.Length == n) return;
        scaleOut = new Action[n];
        fadeOut = new Action[n];
        for (int i = 0; i < n; i++)
        {
            int k = i;
            scaleOut[i] = () =>
            {
                if (num321[k] is { } l && l.IsAlive()) Tween.Scale(l.Transform, new Vector3(BigScale), outTime).SetDelay(hold).SetEase(Ease.InCubic);
            };
            fadeOut[i] = () =>
            {
                if (num321[k] is { } l && l.IsAlive()) Tween.Fade(l, 0f, outTime).SetDelay(hold).SetEase(Ease.InCubic);
            };
        }
    }

    /// <summary>
    /// Counts down over countdownDuration seconds: label i comes in after i × step, with
    /// step = duration / (labels − 1), so the last label starts exactly at the end.
    /// </summary>
    public void StartCountdown(float countdownDuration)
    {
        int n = num321.Length;
        if (n == 0) return;
        float d = float.IsFinite(countdownDuration) && countdownDuration > 0f ? countdownDuration : 0f;
        // A single label gets the whole duration as its step rather than a division by zero.
        float step = n > 1 ? d / (n - 1) : d;
        LastStep = step;
        float inTime = InShare * step;
        hold = HoldShare * step;
        outTime = OutShare * step;
        PrepareGoingOut();

        for (int i = 0; i < n; i++)
        {
            var label = num321[i];
            if (!label.IsAlive()) continue;
            var t = label.Transform;
            Tween.Kill(t);
            Tween.Kill(label);
            label.GameObject.SetActive(true);
            t.LocalScale = new Vector3(BigScale);
            label.Color *= new Color(1f, 1f, 1f, 0f);

            float delay = i * step;
            Tween.Scale(t, Vector3.One, inTime).SetDelay(delay).SetEase(Ease.OutCubic).OnComplete(scaleOut[i]);
            Tween.Fade(label, 1f, inTime).SetDelay(delay).SetEase(Ease.OutCubic).OnComplete(fadeOut[i]);
        }
    }
}
