using Shredline.Engine.Looks;

namespace Shredline.Game.Track;

/// <summary>
/// How a car template looks, for the window's renderer: colours and proportions in world units.
/// Sits on the car body beside its <see cref="CarParameters"/>; the body's origin is on the road,
/// centred under the car, +z forward.
/// </summary>
public sealed class CarLook : Look
{
    public Color Body = Color.FromHex("#E63946");
    public Color Accent = Color.White;
    /// <summary>Windows of the cabin.</summary>
    public Color Cabin = Color.FromHex("#2B3A55");
    public Color Tyre = Color.FromHex("#22252B");
    public Color Rim = Color.FromHex("#D9DEE5");
    public float Length = 4.3f;
    public float Width = 2f;
    /// <summary>Height of the lower body, above the ride height.</summary>
    public float BodyHeight = 0.75f;
    /// <summary>Gap between the road and the underside of the body.</summary>
    public float RideHeight = 0.38f;
    public float CabinLength = 2f;
    public float CabinHeight = 0.62f;
    /// <summary>Cabin centre along the car; negative moves it back.</summary>
    public float CabinOffset = -0.25f;
    public float WheelRadius = 0.44f;
    public float WheelWidth = 0.36f;
    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase = 2.7f;
    public bool Spoiler;
    public bool Stripes = true;

    /// <summary>How far the shredding has eaten the paint and the tyres, 0 (whole) to 1 (gone); set with the materials.</summary>
    public float BodyDissolve, WheelsDissolve;

    /// <summary>Total height from the road to the roof.</summary>
    public float TotalHeight => RideHeight + BodyHeight + CabinHeight;
}
