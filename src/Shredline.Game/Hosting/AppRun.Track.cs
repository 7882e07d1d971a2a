/*
 * Sets two run-wide race flags to false for a new run.
 */
namespace Shredline.Game.Hosting;

public static partial class AppRun
{
    static partial void ResetTrack()
    {
        CarController.CanRPMMeterStart = false;
        CarsLoader.IsCarBlockedByConsole = false;
    }
}
