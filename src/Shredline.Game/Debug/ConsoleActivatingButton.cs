using Shredline.Engine.UI;

namespace Shredline.Game.Debug;

/// <summary>
/// One of the two invisible buttons that open the console: a hold of at least 3 s and less than 4 s
/// reports the button to the console. A hold not seen inside that window does nothing. Uses the
/// object's button (adding one if missing).
/// </summary>
public sealed class ConsoleActivatingButton : Component
{
    public const float MinHoldSeconds = 3f, MaxHoldSeconds = 4f;

    public ConsoleButtonType type;
    public float startTime;
    public bool countTime;

    private Button? button;
    private Action? onPress, onRelease;

    protected override void Awake()
    {
        button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        onPress = OnPointerDown;
        onRelease = OnPointerUp;
        button.OnPress.AddListener(onPress);
        button.OnRelease.AddListener(onRelease);
    }

    protected override void OnDestroy()
    {
        if (!button.IsAlive()) return;
        if (onPress is not null) button.OnPress.RemoveListener(onPress);
        if (onRelease is not null) button.OnRelease.RemoveListener(onRelease);
    }

    public void OnPointerDown()
    {
        startTime = Time.RealTime;
        countTime = true;
    }

    /// <summary>The pointer went up or left the button.</summary>
    public void OnPointerUp() => countTime = false;

    protected override void Update()
    {
        if (!countTime) return;
        // Leaving the button ends the hold as letting go does.
        if (button.IsAlive() && !button.IsPressed)
        {
            countTime = false;
            return;
        }
        float held = Time.RealTime - startTime;
        if (held >= MinHoldSeconds && held < MaxHoldSeconds)
        {
            countTime = false;
            Console.Instance.ButtonReady(type);
        }
    }
}
