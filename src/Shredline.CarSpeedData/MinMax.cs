/*
 * Carries the two bounds between which SetRandomEnemyGearDelay draws the seconds added to the base
 * delay.
 */
namespace Shredline.CarSpeedData;

/// <summary>An inclusive random range.</summary>
public struct MinMax
{
    public float min;
    public float max;

    /// <summary>
    /// Keeps the bounds as given, without ordering them.
    /// </summary>
    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public override readonly string ToString() => $"[{min}, {max}]";
}
