namespace Shredline.Engine.Splines;

/// <summary>A point on a path: where it is, how far along the path it lies, and the unit direction of travel there.</summary>
public readonly record struct SplinePoint(Vector3 Position, float Distance, Vector3 Tangent);
