/*
 * Follows the slider's value through the static AccelerationController.acceleration into the gear
 * model, which uses it only while TakeAccelerationFromSlider is set.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;
using Shredline.Engine.UI;

public class AccelerationSliderTests : IDisposable
{
    /// <summary>
    /// The value is static and outlives the test, so it goes back to the default that other tests
    /// count on.
    /// </summary>
    public void Dispose() => AccelerationController.acceleration = AccelerationController.DefaultAcceleration;

    [Fact]
    public void The_slider_shows_the_value_and_feeds_the_gears_when_the_tuning_asks_for_it()
    {
        using var host = new GameHost();
        var go = new GameObject("AccelerationSlider");
        var controller = go.AddComponent<AccelerationController>();
        controller.slider = new GameObject("Slider").AddComponent<Slider>();
        controller.text = new GameObject("Value").AddComponent<Label>();

        host.Frame(1.0 / 60);
        Assert.Equal(15f, controller.slider.Value);
        Assert.Equal("15", controller.text.Text);

        // The controller picks a new slider value up during the next frame.
        controller.slider.Value = 20f;
        host.Frame(1.0 / 60);
        Assert.Equal(20f, AccelerationController.acceleration);
        Assert.Equal("20", controller.text.Text);

        var d = TestGearbox.Create();
        d.TakeAccelerationFromSlider = true;
        d.Step(0f);
        // The first step moves the car into gear 1, where the pull is 1 - 0.08 = 0.92 of its full
        // value.
        Assert.Equal(20f * 0.92f, d._currentPlayerAcceleration, 4);
        d.TakeAccelerationFromSlider = false;
        d.Step(0f);
        Assert.Equal(2f * 0.92f, d._currentPlayerAcceleration, 4);
    }
}
