namespace Shredline.Engine.UI;

/// <summary>
/// The transform of an interface element: anchors (fractions of the parent rectangle), a pivot,
/// a position relative to the anchors and a size. Local position and scale come from
/// <see cref="Transform"/>; the rectangle in canvas units is worked out by <see cref="Layout"/>.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span (the size itself when both anchors are the same).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor point, in canvas units, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }
}
