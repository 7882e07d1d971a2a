using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// Shows a local notification that falls due while the game runs as a toast at the top of the screen
/// for a few seconds. Looks at the schedule once a second.
/// </summary>
public sealed class NotificationToast : Component
{
    public const float ShowSeconds = 4f, CheckInterval = 1f;

    public GameObject? content;
    public Label? title, text;

    private float nextCheck, hideAt;

    /// <summary>Where the notifications come from (the game's when not set).</summary>
    public ILocalNotifications? notifications;

    public bool IsShown => content.IsAlive() && content.ActiveSelf;

    protected override void Awake()
    {
        if (content.IsAlive()) content.SetActive(false);
    }

    protected override void Update()
    {
        float now = Time.RealTime;
        if (IsShown && now >= hideAt) content!.SetActive(false);
        if (now < nextCheck) return;
        nextCheck = now + CheckInterval;
        var service = notifications ??= LocalNotificationsService.Current;
        if (!service.TryTakeDue(TimeUtility.Now().ToUniversalTime(), out var due) || due is null) return;
        if (title.IsAlive()) title.Text = due.Title;
        if (text.IsAlive()) text.Text = due.Text;
        if (content.IsAlive()) content.SetActive(true);
        hideAt = now + ShowSeconds;
    }
}
