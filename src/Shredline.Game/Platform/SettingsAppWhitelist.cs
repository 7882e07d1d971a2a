namespace Shredline.Game.Platform;

/// <summary>The apps that the settings list as installed; none by default.</summary>
public sealed class SettingsAppWhitelist(IEnumerable<string>? installed = null) : IAppWhitelist
{
    private readonly HashSet<string> apps = new(installed ?? Array.Empty<string>(), StringComparer.Ordinal);

    public bool HasApp(string appId) => !string.IsNullOrEmpty(appId) && apps.Contains(appId);
}
