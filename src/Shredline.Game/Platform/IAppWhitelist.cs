namespace Shredline.Game.Platform;

/// <summary>Tells whether another app is installed (cross-promotion).</summary>
public interface IAppWhitelist
{
    bool HasApp(string appId);
}
