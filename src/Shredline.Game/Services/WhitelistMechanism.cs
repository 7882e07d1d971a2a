/*
 * Passes the installed-app question on to the source given to Initialize, and answers false for
 * every app before that.
 */
using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>Answers whether another app is installed.</summary>
public sealed class WhitelistMechanism : Component
{
    public const string ObjectName = "WhitelistMechanism";

    private IAppWhitelist? whitelist;

    public void Initialize(IAppWhitelist apps) => whitelist = apps;

    public bool HasApp(string appId) => whitelist?.HasApp(appId) ?? false;
}
