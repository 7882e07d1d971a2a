namespace Shredline.CarSpeedData;

/// <summary>
/// The debug acceleration slider's value: when the tuning object's
/// <see cref="CarSpeedData.TakeAccelerationFromSlider"/> is set, every gear takes its base
/// acceleration from here. Process-wide; the slider on screen reads and writes it.
/// </summary>
public static class AccelerationController
{
    /// <summary>Initial slider value.</summary>
    public const float DefaultAcceleration = 15f;

    /// <summary>Range the slider offers.</summary>
    public const float SliderMin = 0f;
    public const float SliderMax = 30f;

    /// <summary>The base acceleration the slider supplies.</summary>
    public static float acceleration = DefaultAcceleration;
}
