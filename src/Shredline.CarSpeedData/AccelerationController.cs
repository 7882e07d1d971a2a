using System.Globalization;
using Shredline.Engine;
using Shredline.Engine.UI;

namespace Shredline.CarSpeedData;

/// <summary>
/// The debug acceleration slider. When the tuning object's
/// <see cref="CarSpeedData.TakeAccelerationFromSlider"/> is set, every gear takes its base
/// acceleration from <see cref="acceleration"/>, which this slider reads and writes.
/// </summary>
public sealed class AccelerationController : Component
{
    /// <summary>Initial slider value.</summary>
    public const float DefaultAcceleration = 15f;

    /// <summary>Range the slider offers.</summary>
    public const float SliderMin = 0f;
    public const float SliderMax = 30f;

    /// <summary>The base acceleration the slider supplies (for the whole run).</summary>
    public static float acceleration
    {
        get => GearboxRun.Current.acceleration;
        set => GearboxRun.Current.acceleration = value;
    }

    public Slider? slider;

    /// <summary>Shows the value.</summary>
    public Label? text;

    private float shown = float.NaN;

    protected override void Start()
    {
        if (slider.IsAlive())
        {
            slider.MinValue = SliderMin;
            slider.MaxValue = SliderMax;
            slider.Value = acceleration;
        }
        ShowValue();
    }

    protected override void Update()
    {
        if (slider.IsAlive()) acceleration = slider.Value;
        ShowValue();
    }

    private void ShowValue()
    {
        // The label changes only with the value, so a still slider writes no new text.
        if (acceleration == shown || !text.IsAlive()) return;
        shown = acceleration;
        text.Text = acceleration.ToString(CultureInfo.InvariantCulture);
    }
}
