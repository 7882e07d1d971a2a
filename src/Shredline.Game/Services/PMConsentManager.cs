namespace Shredline.Game.Services;

/// <summary>
/// Receives the consent notice's messages by name, each with one text, and raises an event for each.
/// </summary>
public sealed class PMConsentManager : Component
{
    public const string ObjectName = "PMConsentManager";

    public readonly GameEvent ConsentCloseEvent = new(nameof(ConsentCloseEvent));
    public readonly GameEvent NativeConsentCloseEvent = new(nameof(NativeConsentCloseEvent));
    public readonly GameEvent ConsentLoadFailEvent = new(nameof(ConsentLoadFailEvent));
    public readonly GameEvent<string> UserChooseConsentEvent = new(nameof(UserChooseConsentEvent));

    public void ConsentClose(string message) => ConsentCloseEvent.Invoke();

    public void NativeConsentClose(string message)
    {
        if (NativeConsentCloseEvent.ListenerCount > 0)
        {
            Log.Error("==== native consent closed event");
            NativeConsentCloseEvent.Invoke();
        }
    }

    public void LoadConsentFail(string message) => ConsentLoadFailEvent.Invoke();

    public void UserChooseConsent(string message) => UserChooseConsentEvent.Invoke(message ?? "");

    /// <summary>Delivers a message by its name; false when this object has no such message.</summary>
    public bool Receive(string method, string message)
    {
        switch (method)
        {
            case nameof(ConsentClose): ConsentClose(message); return true;
            case nameof(NativeConsentClose): NativeConsentClose(message); return true;
            case nameof(LoadConsentFail): LoadConsentFail(message); return true;
            case nameof(UserChooseConsent): UserChooseConsent(message); return true;
            default: return false;
        }
    }

    /// <summary>Sends a message to the live object of this name, as the notice does; false when there is none.</summary>
    public static bool SendMessage(string objectName, string method, string message)
    {
        if (World.Current is null) return false;
        var target = GameObject.FindIncludingInactive(objectName)?.GetComponent<PMConsentManager>();
        if (target is null)
        {
            Log.Warning($"Message {method} for '{objectName}' has no receiver.");
            return false;
        }
        return target.Receive(method, message);
    }
}
