using System.Globalization;
using Shredline.Game.Core;
using Shredline.Game.UI;

namespace Shredline.Game.Services;

/// <summary>
/// Builds the game's analytics events: level start and end, tutorial steps, upgrades and the videos
/// watched for rewards. Each goes to the mobile sink (through the facade) and, with the A/B group
/// added as "TestAB", to the engine's sink; the per-level "level_NN_…" events go to the mobile sink
/// only. The first helper of a run also sends "session_started" to the engine's sink.
/// </summary>
public sealed class AnalyticsHelper : Singleton<AnalyticsHelper>
{
    public const string ObjectName = "AnalyticsHelper";
    public const string MultiplyCoinsReward = "multiply_coins_by";

    private static readonly int SessionKind = RunState.NewKind();

    /// <summary>Whether this run has sent its "session_started" (one per run, whatever the scene reloads).</summary>
    private sealed class SessionFlag
    {
        public bool Sent;
    }

    private static int Level => GameController.Instance?.CompletedLevel ?? 1;

    protected override void Awake()
    {
        var flag = RunState.Current.Get(SessionKind, static () => new SessionFlag());
        if (flag.Sent) return;
        flag.Sent = true;
        AnalyticsSinks.SendEngineEvent("session_started");
    }

    private Tutorials? tutorials;

    /// <summary>The scene's tutorials report their finished steps here.</summary>
    protected override void Start()
    {
        tutorials = Object.FindFirstObjectByType<Tutorials>(true);
        tutorials?.TutorialFinished.AddListener(SendTutorialFinishedEvent);
    }

    protected override void OnDestroy()
    {
        if (tutorials.IsAlive()) tutorials.TutorialFinished.RemoveListener(SendTutorialFinishedEvent);
    }

    /// <summary>The event to the mobile sink, then to the engine's sink (with "TestAB").</summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        AnalyticsSinks.SendMobileEvent(name, parameters);
        AnalyticsSinks.SendEngineEvent(name, parameters);
    }

    public void SendEventFireBaseOnly(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        AnalyticsSinks.SendMobileEvent(name, parameters);

    public void SendLevelStartEvent()
    {
        int level = Level;
        AnalyticsGameData.RaiseMaxLevelPlayed(level);
        SendEvent("level_started", new Dictionary<string, object>
        {
            ["level_id"] = level.ToString(CultureInfo.InvariantCulture),
            ["attempt"] = AnalyticsGameData.GetTotalAttempts(level),
        });
        SendEventFireBaseOnly("level_" + TwoDigit(level) + "_started");
    }

    public void SendLevelEndEvent(LevelResult result)
    {
        int level = Level;
        int attempts = AnalyticsGameData.AddAttempt(level);
        SendEvent("level_ended", new Dictionary<string, object>
        {
            ["result"] = result.ToString(),
            ["level_id"] = level,
            ["attempt"] = attempts,
            ["ads_watched_to_continue"] = AnalyticsGameData.GetWatchedAdsToContinue(level),
        });
        SendEventFireBaseOnly("level_" + TwoDigit(level) + "_ended");
    }

    public void SendTutorialFinishedEvent(string step) =>
        SendEvent("tutorial_completed", new Dictionary<string, object> { ["step"] = step ?? "" });

    public void SendUpgradeBoughtEvent(string upgradeName, int upgradeCost, int upgradeLevel, bool boughtWithAd)
    {
        var parameters = new Dictionary<string, object>
        {
            ["max_level_id"] = AnalyticsGameData.MaxLevelPlayed,
            ["upgrade_name"] = upgradeName ?? "",
            ["upgrade_currency"] = boughtWithAd ? "ad" : "coins",
            ["upgrade_cost"] = upgradeCost,
        };
        AnalyticsSinks.SendMobileEvent("upgrade", parameters);
        parameters["upgrade_level"] = upgradeLevel;
        AnalyticsSinks.SendEngineEvent("upgrade", parameters);
    }

    public void SendWatchedAdToGetEvent(string rewardName, int value, AdDisplayState adDisplayState)
    {
        var parameters = new Dictionary<string, object>
        {
            ["max_level_id"] = AnalyticsGameData.MaxLevelPlayed,
            ["upgrade_name"] = (rewardName ?? "") + "_" + value.ToString(CultureInfo.InvariantCulture),
        };
        AnalyticsSinks.SendMobileEvent("video_for_upgrade", parameters);
        int displayed = PrefsX.GetInt(AnalyticsTracker.DisplayedAdsCountKey, 0, 0, int.MaxValue);
        parameters["displayed_ads_count"] = displayed < int.MaxValue ? displayed + 1 : displayed;
        parameters["ad_display_state"] = adDisplayState.ToString();
        AnalyticsSinks.SendEngineEvent("video_for_upgrade", parameters);
    }

    public void SendAdDisplayedEvent(AdType adType, string adLocation) =>
        SendEvent("ad_displayed", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = adLocation ?? "" });

    /// <summary>"99+" from 100 on, the plain number from 10, else a leading zero ("07").</summary>
    public static string TwoDigit(int n) =>
        n >= 100 ? "99+" : n > 9 ? n.ToString(CultureInfo.InvariantCulture) : "0" + n.ToString(CultureInfo.InvariantCulture);
}
