namespace Shredline.Game.Hosting;

public static partial class AppRun
{
    /// <summary>A new run fetches its own remote configuration and makes its own remote parameters.</summary>
    static partial void ResetEconomy()
    {
        RemoteConfig.ResetForNewRun();
        RemoteParametersManager.ResetForNewRun();
    }
}
