using Shredline.Game.Core;

namespace Shredline.Game.Camera;

/// <summary>
/// The garage's showroom, away from the track: the display disc on which the garage shows the selected
/// car, and the garage camera that films it for the garage panel's picture. Both are switched on only
/// while the garage is open; everything on them is on <see cref="GarageLayer"/>, which only the garage
/// camera draws.
/// </summary>
public sealed class GarageCameraServiceLocator : Singleton<GarageCameraServiceLocator>
{
    /// <summary>The layer of the disc, its car and the garage camera: the world camera leaves it out.</summary>
    public const int GarageLayer = 9;

    /// <summary>The disc's height in the showroom: a big car stands lower, so that its roof stays in the picture.</summary>
    public const float DiscHeight = 2.8f, BigCarDiscHeight = 2.1f;

    /// <summary>The display disc.</summary>
    public Transform? plane;

    /// <summary>The object with the garage camera.</summary>
    public GameObject? garageCameraGO;

    public Transform? Plane => plane;

    public GameObject? GarageCameraGO => garageCameraGO;

    /// <summary>The camera starts switched off.</summary>
    protected override void Awake() => Hide();

    /// <summary>Switches the disc and the garage camera on (the garage panel opened).</summary>
    public void Show() => SetShown(true);

    /// <summary>Switches the disc and the garage camera off (the garage panel closed).</summary>
    public void Hide() => SetShown(false);

    /// <summary>
    /// Puts a car body on the disc in place of whatever stood there, on the garage layer, and sets the
    /// disc's height for the car's size.
    /// </summary>
    public void PlaceCar(GameObject car, bool isBigCar)
    {
        if (!plane.IsAlive())
        {
            Object.Destroy(car);
            return;
        }
        // Gone at once, so the disc never holds two cars, not even for the rest of this frame.
        for (int i = plane.ChildCount - 1; i >= 0; i--) Object.DestroyImmediate(plane.GetChild(i).GameObject);
        car.Transform.SetParent(plane, worldPositionStays: false);
        car.Transform.LocalPosition = Vector3.Zero;
        car.Transform.LocalRotation = Quaternion.Identity;
        SetLayer(car.Transform, GarageLayer);
        var p = plane.LocalPosition;
        plane.LocalPosition = new Vector3(p.X, isBigCar ? BigCarDiscHeight : DiscHeight, p.Z);
    }

    /// <summary>The car standing on the disc, if any.</summary>
    public Transform? CarOnDisc => plane.IsAlive() && plane.ChildCount > 0 ? plane.GetChild(0) : null;

    private void SetShown(bool on)
    {
        if (plane.IsAlive() && plane.GameObject.ActiveSelf != on) plane.GameObject.SetActive(on);
        if (garageCameraGO.IsAlive() && garageCameraGO.ActiveSelf != on) garageCameraGO.SetActive(on);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
