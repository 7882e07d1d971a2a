namespace Shredline.Engine.Looks;

/// <summary>
/// A model drawn at its object's transform: a mesh the window knows by name (its recipe), tinted and
/// scaled. Parts that roll (rollers, wheels) turn with the distance the object travels.
/// </summary>
public sealed class ModelLook : Look
{
    /// <summary>Name of the mesh recipe, for example "Shredder" or "DistanceLine".</summary>
    public string Mesh = "";

    /// <summary>Multiplies the recipe's own colours (white keeps them).</summary>
    public Color Tint = Color.White;

    /// <summary>Uniform scale applied before the object's transform.</summary>
    public float Scale = 1f;

    /// <summary>Degrees the rolling parts turn per unit of distance travelled.</summary>
    public float RollPerUnit;

    /// <summary>How far the model's pattern has scrolled, in texture units (a recipe with a moving pattern reads it).</summary>
    public Vector2 TextureOffset;
}
