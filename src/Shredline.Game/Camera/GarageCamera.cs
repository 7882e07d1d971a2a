using Shredline.Engine.Looks;

namespace Shredline.Game.Camera;

/// <summary>
/// The garage camera, which the window reads while its object is on: it draws what stands on
/// <see cref="cullingLayer"/> as seen from this object (looking along its +z) into a picture of
/// <see cref="pictureSize"/>, which it lends to the interface under <see cref="pictureName"/>.
/// </summary>
public sealed class GarageCamera : Look
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 30f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 100f;

    /// <summary>The only layer this camera draws.</summary>
    public int cullingLayer = GarageCameraServiceLocator.GarageLayer;

    /// <summary>The sprite name of the garage's picture.</summary>
    public const string DefaultPictureName = "garage_camera";

    /// <summary>The sprite name under which the interface shows the picture.</summary>
    public string pictureName = DefaultPictureName;

    /// <summary>The picture's size in canvas units (the image that shows it has this size).</summary>
    public Vector2 pictureSize = new(800f, 400f);
}
