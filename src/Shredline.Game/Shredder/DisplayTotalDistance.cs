using System.Globalization;
using Shredline.Engine.UI;

namespace Shredline.Game.Shredder;

/// <summary>The race's distance on the HUD: the number followed by "m" and the distance icon.</summary>
public sealed class DisplayTotalDistance : Component
{
    public const string Suffix = "m<sprite=0>";

    // Texts of the distances shown so far, so that a running race makes no garbage once a distance has been shown.
    private static readonly string?[] Texts = new string?[16384];

    public Label? placeToDisplayDistance;
    private int lastDistance;

    protected override void Start()
    {
        lastDistance = 0;
        if (placeToDisplayDistance.IsAlive()) placeToDisplayDistance.Text = TextOf(0);
    }

    protected override void Update()
    {
        var manager = TotalDistanceManager.Instance;
        if (manager is null) return;
        int d = manager.TotalDistance;
        if (d == lastDistance) return;
        lastDistance = d;
        if (placeToDisplayDistance.IsAlive()) placeToDisplayDistance.Text = TextOf(d);
    }

    /// <summary>The label's text for a distance ("57m&lt;sprite=0&gt;").</summary>
    public static string TextOf(int distance)
    {
        if ((uint)distance < (uint)Texts.Length) return Texts[distance] ??= Make(distance);
        return Make(distance);
    }

    private static string Make(int distance) => distance.ToString(CultureInfo.InvariantCulture) + Suffix;
}
