using Raylib_cs;

namespace Shredline.Render;

/// <summary>What a car template looks like: its colours and proportions, in world units.</summary>
public sealed record CarStyle
{
    public Color Body { get; init; } = RenderSpace.Rgb(0xE63946);
    public Color Accent { get; init; } = RenderSpace.Rgb(0xF1FAEE);
    public Color Glass { get; init; } = RenderSpace.Rgb(0x2B3A55);
    public Color Tyre { get; init; } = RenderSpace.Rgb(0x22252B);
    public Color Rim { get; init; } = RenderSpace.Rgb(0xD9DEE5);
    public float Length { get; init; } = 4.3f;
    public float Width { get; init; } = 2.0f;
    public float BodyHeight { get; init; } = 0.75f;
    public float RideHeight { get; init; } = 0.38f;
    public float CabinLength { get; init; } = 2.0f;
    public float CabinHeight { get; init; } = 0.62f;
    /// <summary>Cabin centre along the car; negative moves it towards the back.</summary>
    public float CabinOffset { get; init; } = -0.25f;
    public float WheelRadius { get; init; } = 0.44f;
    public float WheelWidth { get; init; } = 0.36f;
    public float WheelBase { get; init; } = 2.7f;
    public bool Spoiler { get; init; }
    public bool Stripes { get; init; } = true;

    /// <summary>A small set of distinct templates for the demo and for early content.</summary>
    public static readonly CarStyle[] Presets =
    {
        new() { Body = RenderSpace.Rgb(0xE63946), Accent = RenderSpace.Rgb(0xFFFFFF), Spoiler = true },
        new() { Body = RenderSpace.Rgb(0x1D8FE1), Accent = RenderSpace.Rgb(0xFFD23F), Length = 4.1f, CabinLength = 1.8f, CabinHeight = 0.66f, Spoiler = false },
        new() { Body = RenderSpace.Rgb(0xFFB703), Accent = RenderSpace.Rgb(0x1B1B1E), Length = 4.6f, Width = 2.1f, BodyHeight = 0.7f, CabinLength = 1.7f, CabinHeight = 0.55f, CabinOffset = -0.5f, Spoiler = true },
        new() { Body = RenderSpace.Rgb(0x2A9D8F), Accent = RenderSpace.Rgb(0xE9F5DB), Length = 4.0f, BodyHeight = 0.85f, CabinLength = 2.3f, CabinHeight = 0.75f, CabinOffset = -0.1f, WheelRadius = 0.48f, Stripes = false },
        new() { Body = RenderSpace.Rgb(0x8E44AD), Accent = RenderSpace.Rgb(0xF72585), Length = 4.4f, CabinLength = 1.9f, Spoiler = true },
    };
}
