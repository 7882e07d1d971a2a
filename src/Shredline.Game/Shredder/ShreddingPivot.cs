namespace Shredline.Game.Shredder;

/// <summary>
/// Marks the point of a car body by which the shredder lines the caught car up in its mouth; landing
/// effects are placed at it too. Every car body carries one.
/// </summary>
public sealed class ShreddingPivot : Component
{
}
