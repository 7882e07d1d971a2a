/*
 * Holds the colours and measurements from which CarModel builds a car's meshes. Both Of methods
 * copy the same set of properties, one from a car template and one from a car in the running game,
 * with the source's Cabin colour becoming Glass. A property added here must be set in both, or
 * cars from one source silently keep the default.
 */
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Game.Track;
using Shredline.Host;

namespace Shredline.Render;

/// <summary>What a car template looks like: its colours and proportions, in world units.</summary>
public sealed record CarStyle
{
    public Color Body { get; init; } = RenderSpace.Rgb(0xE63946);
    public Color Accent { get; init; } = RenderSpace.Rgb(0xF1FAEE);
    public Color Glass { get; init; } = RenderSpace.Rgb(0x2B3A55);
    public Color Tyre { get; init; } = RenderSpace.Rgb(0x22252B);
    public Color Rim { get; init; } = RenderSpace.Rgb(0xD9DEE5);
    /// <summary>
    /// Bumpers are added outside this length.
    /// </summary>
    public float Length { get; init; } = 4.3f;
    public float Width { get; init; } = 2.0f;
    public float BodyHeight { get; init; } = 0.75f;
    /// <summary>
    /// Height of the body's underside above the ground. The body's top is this plus BodyHeight,
    /// 1.13 by default, and the cabin stands on that.
    /// </summary>
    public float RideHeight { get; init; } = 0.38f;
    public float CabinLength { get; init; } = 2.0f;
    public float CabinHeight { get; init; } = 0.62f;
    /// <summary>Cabin centre along the car; negative moves it towards the back.</summary>
    public float CabinOffset { get; init; } = -0.25f;
    /// <summary>
    /// DemoScene uses the literal 0.44 for its wheel spin, so changing this default alone makes its
    /// wheels slip.
    /// </summary>
    public float WheelRadius { get; init; } = 0.44f;
    public float WheelWidth { get; init; } = 0.36f;
    /// <summary>
    /// Must exceed 2.2 wheel radii, or the side skirts between the wheels get no length.
    /// </summary>
    public float WheelBase { get; init; } = 2.7f;
    public bool Spoiler { get; init; }
    /// <summary>
    /// When false, the body gets an accent line along each side instead of bonnet and roof stripes.
    /// </summary>
    public bool Stripes { get; init; } = true;

    /// <summary>The look of a car of the car asset.</summary>
    public static CarStyle Of(CarTemplate c) => new()
    {
        Body = SceneWorldRenderer.ToRaylib(c.Body),
        Accent = SceneWorldRenderer.ToRaylib(c.Accent),
        Glass = SceneWorldRenderer.ToRaylib(c.Cabin),
        Tyre = SceneWorldRenderer.ToRaylib(c.Tyre),
        Rim = SceneWorldRenderer.ToRaylib(c.Rim),
        Length = c.Length,
        Width = c.Width,
        BodyHeight = c.BodyHeight,
        RideHeight = c.RideHeight,
        CabinLength = c.CabinLength,
        CabinHeight = c.CabinHeight,
        CabinOffset = c.CabinOffset,
        WheelRadius = c.WheelRadius,
        WheelWidth = c.WheelWidth,
        WheelBase = c.WheelBase,
        Spoiler = c.Spoiler,
        Stripes = c.Stripes,
    };

    /// <summary>The look of a car body in the running game (its template's look, with any paint on it).</summary>
    public static CarStyle Of(CarLook l) => new()
    {
        Body = SceneWorldRenderer.ToRaylib(l.Body),
        Accent = SceneWorldRenderer.ToRaylib(l.Accent),
        Glass = SceneWorldRenderer.ToRaylib(l.Cabin),
        Tyre = SceneWorldRenderer.ToRaylib(l.Tyre),
        Rim = SceneWorldRenderer.ToRaylib(l.Rim),
        Length = l.Length,
        Width = l.Width,
        BodyHeight = l.BodyHeight,
        RideHeight = l.RideHeight,
        CabinLength = l.CabinLength,
        CabinHeight = l.CabinHeight,
        CabinOffset = l.CabinOffset,
        WheelRadius = l.WheelRadius,
        WheelWidth = l.WheelWidth,
        WheelBase = l.WheelBase,
        Spoiler = l.Spoiler,
        Stripes = l.Stripes,
    };
}
