using Shredline.Game.Camera;
namespace Shredline.Game.Shredder;

/// <summary>
/// A roadside distance board. Its text (which the renderer draws at <see cref="textTransform"/>) hangs
/// lower the farther ahead of the camera the board stands, 0.0003 × dz² units for a board dz units
/// ahead, and rises to its own height as the camera reaches it: the track seems to curve over the
/// horizon. Boards more than 1000 units ahead keep the position they last had. The work runs only while
/// the board is in the camera's view (the engine's visibility test, through its renderer bounds).
/// </summary>
public sealed class UpdateDistanceBoard : Component, Shredline.Engine.Visibility.IVisibilityListener
{
    public const float SagPerSquaredUnit = 0.0003f;
    public const float MaxDistanceAhead = 1000f;

    /// <summary>The board's text.</summary>
    public string text = "";

    /// <summary>Where the text is drawn; the board's own transform when not set.</summary>
    public Transform? textTransform;

    /// <summary>The world camera; the scene's main camera when not set.</summary>
    public Transform? mainCamera;

    public Vector3 baseGlobalPosition;
    public float baseGlobalPositionZ;

    protected override void Start()
    {
        textTransform ??= Transform;
        baseGlobalPosition = textTransform.Position;
        baseGlobalPositionZ = baseGlobalPosition.Z;
        if (!mainCamera.IsAlive()) mainCamera = MainCameraComponentsContainer.Instance?.mainCamera;
        // out of view until the visibility test says otherwise
        if (GetComponent<Shredline.Engine.Visibility.RendererBounds>() is { } bounds) Enabled = bounds.IsVisible;
    }

    protected override void Update()
    {
        if (!mainCamera.IsAlive() || !textTransform.IsAlive()) return;
        float dz = Transform.Position.Z - mainCamera.Position.Z;
        if (dz > MaxDistanceAhead) return;
        textTransform.Position = new Vector3(baseGlobalPosition.X, baseGlobalPosition.Y - SagPerSquaredUnit * dz * dz, baseGlobalPositionZ);
    }

    /// <summary>The board is drawn again: its text follows the camera.</summary>
    public void OnBecameVisible() => Enabled = true;

    /// <summary>The board is no longer drawn: its text stays where it is.</summary>
    public void OnBecameInvisible() => Enabled = false;
}
