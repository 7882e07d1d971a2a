namespace Shredline.CarSpeedData;

/// <summary>
/// One gear of the gearbox. Speeds are in track units per second, the acceleration in track units
/// per second squared, the deltas in percent of the gear's <see cref="MaxSpeed"/>.
/// </summary>
public sealed class SpeedAndMultiplier
{
    /// <summary>Lets the authoring derivation rewrite this gear's dependent fields.</summary>
    public bool CanValidate = true;

    /// <summary>Base acceleration of the gear (before the per-gear scaling and the car's own part).</summary>
    public float acceleration;

    /// <summary>Top of the very-early zone, bottom of the early zone.</summary>
    public float EarlySpeed;

    /// <summary>Start of the perfect zone.</summary>
    public float OptimalSpeed;

    /// <summary>Start of the good zone (authoring copy; play computes it from the deltas).</summary>
    public float GoodSpeed;

    /// <summary>Start of the late zone (authoring copy; play computes it from the deltas).</summary>
    public float LateSpeed;

    /// <summary>Top of the gear and full scale of the meter for it.</summary>
    public float MaxSpeed;

    /// <summary>Per-gear addition to the global early margin.</summary>
    public float earlyDelta;

    /// <summary>Per-gear addition to the global perfect-zone width.</summary>
    public float perfectDelta;

    /// <summary>Per-gear addition to the global good-zone width.</summary>
    public float goodDelta;

    public SpeedAndMultiplier Clone() => (SpeedAndMultiplier)MemberwiseClone();
}
