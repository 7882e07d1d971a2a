namespace Shredline.Render;

/// <summary>One prop beside the road: what, how far to the side (negative is left), along-road shift, turn and size.</summary>
public readonly record struct PropPlacement(Prop Prop, float Lateral, float Along, float YawDegrees, float Scale);
