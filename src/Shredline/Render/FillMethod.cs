namespace Shredline.Render;

/// <summary>How an image shows only part of itself for a fill amount below 1.</summary>
public enum FillMethod
{
    None = 0,
    /// <summary>Reveals from the left edge (or the right, with the origin flipped).</summary>
    Horizontal,
    /// <summary>Reveals from the bottom edge (or the top, with the origin flipped).</summary>
    Vertical,
    /// <summary>Reveals a pie slice that sweeps clockwise from the origin angle.</summary>
    Radial360,
}
