using Shredline.Engine.Looks;

namespace Shredline.Game.Camera;

/// <summary>A camera's projection, which the window reads to draw what the camera's object sees.</summary>
public sealed class CameraLens : Look
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Draws without perspective (the interface camera).</summary>
    public bool orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
}
