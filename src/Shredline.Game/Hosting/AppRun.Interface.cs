namespace Shredline.Game.Hosting;

public static partial class AppRun
{
    // The race HUD keeps everything in its scene objects, rebuilt with every load of the game
    // scene; it has no run-wide values to start afresh.
    static partial void ResetInterface()
    {
        // The hold-to-stunt tutorial's "shown in this run" flag.
        Tutorials.isHoldToJumpTutorial = false;
        // The safe-area detector lives for one run of the app.
        SafeAreaDetection.ResetForNewRun();
    }
}
