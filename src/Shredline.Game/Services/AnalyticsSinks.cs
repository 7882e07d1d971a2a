using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>
/// The two places analytics events go: the mobile analytics service (through the facade) and the
/// engine's own analytics service. Every event for the engine's sink carries the A/B group as "TestAB".
/// </summary>
public static class AnalyticsSinks
{
    public const string TestABKey = "TestAB";

    /// <summary>"MultipleSwipes_TRUE" when the steering variant is the one with more small swipes, else "MultipleSwipes_FALSE".</summary>
    public static string TestABGroup =>
        "MultipleSwipes_" + ((RemoteParametersManager.Existing?.Steering ?? RemoteParametersManager.DefaultSteering) == SteeringType.OneSwipeAndMoreSmallSwipes ? "TRUE" : "FALSE");

    /// <summary>Sends to the engine's sink with "TestAB" added (the caller's dictionary is not changed).</summary>
    public static void SendEngineEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var withGroup = parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
        withGroup[TestABKey] = TestABGroup;
        ServicePlatform.Current.EngineAnalytics.SendEvent(name, withGroup);
    }

    /// <summary>Sends to the mobile sink through the facade (nothing once the facade is gone).</summary>
    public static void SendMobileEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Zarkit.SendEvent(name, parameters);
}
