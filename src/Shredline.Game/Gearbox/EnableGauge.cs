using Shredline.Engine.UI;

namespace Shredline.Game.Gearbox;

/// <summary>Hides the image of its own object when the scene starts (a guide drawn only while laying out the gauge).</summary>
public sealed class EnableGauge : Component
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Enabled = false;
    }
}
