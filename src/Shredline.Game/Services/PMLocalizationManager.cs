namespace Shredline.Game.Services;

/// <summary>
/// The device's region and whether it lies in the consent area. Made on first use in each run, kept
/// across scene loads; the region is read once, from the services facade, when it is made.
/// </summary>
public sealed class PMLocalizationManager : Component
{
    public const string ObjectName = "PMLocalizationManager";

    /// <summary>The regions whose players are asked for consent.</summary>
    public static readonly IReadOnlySet<string> ConsentRegions = new HashSet<string>(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CH", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "EL", "GR", "HU", "IE",
        "IS", "IT", "LI", "LV", "LT", "LU", "MT", "NL", "NO", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        "UK", "GB", "GF", "GP", "MQ", "YT", "MF", "RE", "GI", "AX", "MC", "SM", "VA", "AD",
    };

    public string DeviceRegion { get; private set; } = "";

    public bool IsInEu { get; private set; }

    public static PMLocalizationManager Instance
    {
        get
        {
            var run = ServicesRun.Current;
            if (run.localization is not { } made || !made.IsAlive())
            {
                var go = new GameObject(ObjectName);
                Object.DontDestroyOnLoad(go);
                made = go.AddComponent<PMLocalizationManager>();
                made.DeviceRegion = Zarkit.GetDeviceRegion() ?? "";
                made.IsInEu = ConsentRegions.Contains(made.DeviceRegion);
                run.localization = made;
            }
            return made;
        }
    }
}
