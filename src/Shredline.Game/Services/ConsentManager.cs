using System.Security.Cryptography;
using System.Text;

namespace Shredline.Game.Services;

/// <summary>
/// Settles the player's consent before the publisher's services start. Outside the consent area it is
/// settled at once. Inside it, the consent server is asked whether this user must still be asked; if
/// so the notice is shown, and the player's acceptance is sent back before consents count as ready.
/// The notice has one button, so once ready every consent counts as granted.
/// </summary>
public sealed class ConsentManager : Component
{
    public const string ObjectName = "ConsentManager";
    public const string ConsentIdKey = "PM_CONSENT_ID";
    public const string OfflineConsentSetKey = "OFFLINE_CONSENT_SET";
    public const string ConsentAdsKey = "PM_CONSENT_ADS";
    public const int UserIdLength = 24;
    public const string UserIdAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static GameEvent ConsentsReadyEvent => ServicesRun.Current.ConsentsReadyEvent;
    public static GameEvent ConsentShowEvent => ServicesRun.Current.ConsentShowEvent;
    public static GameEvent ConsentCloseEvent => ServicesRun.Current.ConsentCloseEvent;
    public static GameEvent<bool> ConsentForMultiplayerEvent => ServicesRun.Current.ConsentForMultiplayerEvent;

    /// <summary>The message receiver of this run's notice.</summary>
    public static PMConsentManager? eventManager
    {
        get => ServicesRun.Current.consentEventManager;
        set => ServicesRun.Current.consentEventManager = value;
    }

    private bool consentReady;
    private bool consentOn = true;
    private ConsentServer server = new(null, TimeSpan.FromSeconds(10));
    private string userConsentId = "";
    private string privacyURL = "";
    private string tosURL = "";
    private readonly Dictionary<string, int> consentsIdsDict = new(StringComparer.Ordinal);
    private readonly Dictionary<ConsentType, bool> consents = new();
    private readonly Dictionary<ConsentType, bool> consentsRequired = new();

    public static ConsentManager? Instance => ServicesRun.Current.consentManager is { } made && made.IsAlive() ? made : null;

    public bool ConsentsReady => consentReady;

    /// <summary>The consent logic is active; when off every consent counts as granted.</summary>
    public bool ConsentOn
    {
        get => consentOn;
        set => consentOn = value;
    }

    public string UserConsentId => userConsentId;

    public string PrivacyURL => privacyURL;

    public string TosURL => tosURL;

    /// <summary>Check requests started in this run (tests and the log).</summary>
    public int CheckRequests { get; private set; }

    /// <summary>Replies started in this run.</summary>
    public int RepliesSent { get; private set; }

    /// <summary>The server that is asked; set from the settings by the facade.</summary>
    public ConsentServer Server
    {
        get => server;
        set => server = value ?? new ConsentServer(null, TimeSpan.FromSeconds(10));
    }

    private static bool IsInEu => PMLocalizationManager.Instance.IsInEu;

    /// <summary>The id this install sends: the MD5 of a random 24-character text kept in the store, as 32 lowercase hex digits.</summary>
    public static string GetUserConsentId()
    {
        string raw = Prefs.GetString(ConsentIdKey, "");
        if (string.IsNullOrEmpty(raw))
        {
            var chars = new char[UserIdLength];
            for (int i = 0; i < chars.Length; i++) chars[i] = UserIdAlphabet[RandomNumberGenerator.GetInt32(UserIdAlphabet.Length)];
            raw = new string(chars);
            Prefs.SetString(ConsentIdKey, raw);
        }
        return Md5Hex(raw);
    }

    public static string Md5Hex(string raw) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(raw)));

    /// <summary>Puts the manager under parent, makes the notice's receiver, and settles at once outside the consent area.</summary>
    public void Initialize(Transform parent)
    {
        Transform.SetParent(parent, false);
        ServicesRun.Current.consentManager = this;
        userConsentId = GetUserConsentId();
        var receiverGo = new GameObject(PMConsentManager.ObjectName, parent);
        eventManager = receiverGo.AddComponent<PMConsentManager>();
        eventManager.ConsentLoadFailEvent.AddListener(OnConsentFailed);
        eventManager.NativeConsentCloseEvent.AddListener(OnNoticeClosed);
        PMConsentBinding.Initialize();
        foreach (var t in new[] { ConsentType.analytics, ConsentType.advertisements, ConsentType.iaps, ConsentType.multiplayer })
        {
            consents[t] = false;
            consentsRequired[t] = true;
        }
        if (!IsInEu) OnConsentReady();
    }

    /// <summary>Keeps the notice's links and, in the consent area, asks the server.</summary>
    public void ConsentStart(string privacyURL, string tosURL)
    {
        this.privacyURL = privacyURL ?? "";
        this.tosURL = tosURL ?? "";
        if (IsInEu && consentOn) StartRoutine(Check(secondTry: false));
    }

    public bool IsConsentRequired(ConsentType type) =>
        IsInEu && consentOn && consentsRequired.TryGetValue(type, out bool required) && required;

    public bool HasConsent(ConsentType type)
    {
        if (!IsInEu || !consentOn) return true;
        if ((type == ConsentType.analytics || type == ConsentType.multiplayer) && !IsConsentRequired(type)) return true;
        return consents.TryGetValue(type, out bool granted) && granted;
    }

    /// <summary>Shows the notice in the device's language (the US texts for a region without its own).</summary>
    public void ShowConsent(bool changeConsents = false)
    {
        var texts = ConsentLanguages.For(PMLocalizationManager.Instance.DeviceRegion);
        ConsentShowEvent.Invoke();
        PMConsentBinding.ShowNativeConsent(texts.title, texts.message, texts.accept, texts.privacy, texts.tos, privacyURL, tosURL, changeConsents);
    }

    private IEnumerator<Wait> Check(bool secondTry)
    {
        CheckRequests++;
        var task = server.CheckAsync(Zarkit.GetAppId(), userConsentId);
        while (!task.IsCompleted) yield return Wait.NextFrame;
        var result = task.Status == TaskStatus.RanToCompletion ? task.Result : ConsentCheckResult.Failure("the check did not finish");
        if (result.Succeeded)
        {
            if (!result.AskForConsent)
            {
                OnConsentReady();
            }
            else if (Prefs.GetInt(OfflineConsentSetKey, 0) == 0)
            {
                ShowConsent(false);
            }
            else
            {
                SendReply();
                OnConsentReady();
            }
            yield break;
        }
        Log.Info($"Consent check failed{(secondTry ? " again" : "")}: {result.Error}");
        if (!secondTry)
        {
            StartRoutine(Check(secondTry: true));
        }
        else if (Prefs.GetInt(OfflineConsentSetKey, 0) != 0)
        {
            OnConsentReady();
        }
        else
        {
            ShowConsent(false);
        }
    }

    /// <summary>The player accepted the notice.</summary>
    private void OnNoticeClosed()
    {
        SendReply();
        Prefs.SetInt(PMConsentBinding.NativeConsentClosedKey, 1);
        Prefs.Save();
        ConsentCloseEvent.Invoke();
        OnConsentReady();
    }

    /// <summary>The notice could not be shown: consents count as granted.</summary>
    private void OnConsentFailed()
    {
        ConsentCloseEvent.Invoke();
        OnConsentReady();
    }

    private void OnConsentReady()
    {
        foreach (var t in new[] { ConsentType.analytics, ConsentType.advertisements, ConsentType.iaps, ConsentType.multiplayer })
            consents[t] = true;
        Prefs.SetInt(ConsentAdsKey, HasConsent(ConsentType.advertisements) ? 1 : 0);
        consentReady = true;
        ConsentsReadyEvent.Invoke();
        if (ConsentForMultiplayerEvent.ListenerCount > 0) ConsentForMultiplayerEvent.Invoke(HasConsent(ConsentType.multiplayer));
    }

    /// <summary>Sends the acceptance, every consent granted; the flag is stored first, so a reply lost now is resent next launch.</summary>
    private void SendReply()
    {
        Prefs.SetInt(OfflineConsentSetKey, 1);
        Prefs.Save();
        RepliesSent++;
        var agreed = new List<string>();
        var notAgreed = new List<string>();
        foreach (var (id, type) in consentsIdsDict)
        {
            if (type is >= 0 and <= 4) agreed.Add(id);
            else notAgreed.Add(id);
        }
        var task = server.SaveAsync(ConsentServer.SaveJson(userConsentId, Zarkit.GetAppId(), agreed, notAgreed));
        if (GameObject.ActiveInHierarchy) StartRoutine(AwaitReply(task));
    }

    private static IEnumerator<Wait> AwaitReply(Task<bool> task)
    {
        while (!task.IsCompleted) yield return Wait.NextFrame;
        if (task.Status == TaskStatus.RanToCompletion && task.Result) Log.Info("Consent reply sent.");
    }

    protected override void OnDestroy()
    {
        var run = ServicesRun.Current;
        if (run.consentManager == (object)this) run.consentManager = null;
    }
}
