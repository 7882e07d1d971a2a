using Shredline.Engine.Visibility;

namespace Shredline.Game.Camera;

/// <summary>
/// Hands the engine's visibility test the view of the world camera: its place, its lens and the
/// portrait picture it draws (1080 x 1920). What lies in this volume counts as on screen, with a
/// window or without one.
/// </summary>
public sealed class CameraViewVolume : Component, IViewSource
{
    /// <summary>Width over height of the picture the camera draws.</summary>
    public float aspect = 1080f / 1920f;

    public CameraLens? lens;

    protected override void OnEnable()
    {
        if (!lens.IsAlive()) lens = GetComponent<CameraLens>();
        if (GameHost.Current is { } host) host.Visibility.Source = this;
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host && ReferenceEquals(host.Visibility.Source, this)) host.Visibility.Source = null;
    }

    public bool TryGetView(out ViewVolume view)
    {
        view = default;
        if (!IsActiveAndEnabled) return false;
        var t = Transform;
        float fov = lens.IsAlive() ? lens.fieldOfView : 60f;
        float near = lens.IsAlive() ? lens.nearClipPlane : 0.3f;
        float far = lens.IsAlive() ? lens.farClipPlane : 1000f;
        view = new ViewVolume(t.Position, t.Rotation, fov, aspect, near, far);
        return true;
    }
}
