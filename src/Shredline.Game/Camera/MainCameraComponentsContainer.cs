using Shredline.Game.Core;
namespace Shredline.Game.Camera;

/// <summary>The world camera and what it carries, for the parts of the game that need them.</summary>
public sealed class MainCameraComponentsContainer : Singleton<MainCameraComponentsContainer>
{
    /// <summary>The world camera's transform.</summary>
    public Transform? mainCamera;

    /// <summary>The world camera.</summary>
    public CameraLens? camera;
}
