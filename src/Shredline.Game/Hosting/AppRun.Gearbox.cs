namespace Shredline.Game.Hosting;

public static partial class AppRun
{
    // The gear indices, the shift flags, the debug slider's value and the launch revs outlive
    // scene loads; a new run starts them afresh.
    static partial void ResetGearbox()
    {
        Shredline.CarSpeedData.CarSpeedData.ResetProcessState();
        Shredline.CarSpeedData.CarSpeedData.ForgetDefaultCarSpeedData();
        Shredline.CarSpeedData.AccelerationController.acceleration = Shredline.CarSpeedData.AccelerationController.DefaultAcceleration;
        Speedmeter.CurrentPlayerSpeed = 0f;
    }
}
