using Shredline.Engine.UI;

namespace Shredline.CarSpeedData;

/// <summary>The ring that grows out of the meter on a gear change (held by the meter).</summary>
public sealed class GrowingCircle
{
    /// <summary>The ring's on-screen rectangle.</summary>
    public RectTransform? rectTransform;

    /// <summary>The ring's image.</summary>
    public Image? image;

    /// <summary>Sprite names of the red and the green ring.</summary>
    public string redCircle = "";
    public string greenCircle = "";
}
