using System.Globalization;
using Shredline.Engine.UI;

namespace Shredline.Game.Shredder;

/// <summary>The race's distance on the HUD: the number followed by "m" and the distance icon.</summary>
public sealed class DisplayTotalDistance : Component
{
    public const string Suffix = "m<sprite=0>";

    // Texts of the distances, built ahead when a scene starts so that no race frame builds one: up to twice
    // the furthest distance reached so far in this process, and at least the first MinPrepared.
    private static readonly string?[] Texts = new string?[16384];
    private const int MinPrepared = 1024;
    private static int prepared, furthest;

    public Label? placeToDisplayDistance;
    private int lastDistance;

    protected override void Start()
    {
        lastDistance = 0;
        PrepareTexts(Math.Max(MinPrepared, 2 * furthest));
        if (placeToDisplayDistance.IsAlive()) placeToDisplayDistance.Text = TextOf(0);
    }

    protected override void Update()
    {
        var manager = TotalDistanceManager.Instance;
        if (manager is null) return;
        int d = manager.TotalDistance;
        if (d == lastDistance) return;
        lastDistance = d;
        if (d > furthest) furthest = d;
        if (placeToDisplayDistance.IsAlive()) placeToDisplayDistance.Text = TextOf(d);
    }

    /// <summary>The label's text for a distance ("57m&lt;sprite=0&gt;").</summary>
    public static string TextOf(int distance)
    {
        if ((uint)distance < (uint)Texts.Length) return Texts[distance] ??= Make(distance);
        return Make(distance);
    }

    /// <summary>Builds the texts of the distances below <paramref name="count"/> that are not built yet.</summary>
    public static void PrepareTexts(int count)
    {
        count = Math.Min(count, Texts.Length);
        for (; prepared < count; prepared++) Texts[prepared] ??= Make(prepared);
    }

    private static string Make(int distance) => distance.ToString(CultureInfo.InvariantCulture) + Suffix;
}
