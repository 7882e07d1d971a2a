using Shredline.Game.Core;
namespace Shredline.Game.Camera;

/// <summary>The camera that draws the screen-space interface.</summary>
public sealed class UICamera : Singleton<UICamera>
{
    private CameraLens? camera;

    /// <summary>The camera on this object, found on first use.</summary>
    public CameraLens? Camera => camera.IsAlive() ? camera : camera = GetComponent<CameraLens>();
}
