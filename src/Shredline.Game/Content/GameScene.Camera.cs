namespace Shredline.Game.Content;

// The world camera, which trails the player's car, and the interface camera.
public static partial class GameScene
{
    /// <summary>
    /// The race shot: high and steep over the point 3 units right of the player's car (between the
    /// lanes), looking down at about 70 degrees, so that it sees over the shredder's front until the
    /// catch and keeps an opponent up to about 14 units ahead or behind on screen, clear of the HUD.
    /// </summary>
    public static readonly Vector3 RaceCameraOffset = new(-0.5f, 38f, -10f);

    /// <summary>Vertical field of view of the race camera, degrees.</summary>
    public const float RaceCameraFieldOfView = 70f;

    /// <summary>The camera looks at a point this far ahead of the player's car, so the road ahead fills the screen.</summary>
    public const float RaceCameraLookAhead = 4f;

    /// <summary>Smoothing per second of the race camera; it trails further back the faster the cars go.</summary>
    public const float RaceCameraLerpStrength = 8f;

    static partial void BuildCamera(GameSceneContext ctx)
    {
        // The look-ahead point rides with the player's car but outside its slot (the slot's children
        // are replaced with the car body), and is built first so it moves before the camera turns.
        CameraLookPoint? look = null;
        if (ctx.PlayerCar is { } driver)
        {
            look = new GameObject("CameraLookTarget").AddComponent<CameraLookPoint>();
            look.target = driver.Transform;
            look.localOffset = new Vector3(0f, 0f, RaceCameraLookAhead);
            look.Place();
        }

        var go = new GameObject("MainCamera");
        var lens = go.AddComponent<CameraLens>();
        lens.fieldOfView = RaceCameraFieldOfView;
        lens.nearClipPlane = 0.3f;
        lens.farClipPlane = 600f;
        var follow = go.AddComponent<CameraFollow>();
        follow.offset = RaceCameraOffset;
        follow.lerpStrength = RaceCameraLerpStrength;
        go.AddComponent<CameraViewVolume>().lens = lens;
        var container = go.AddComponent<MainCameraComponentsContainer>();
        container.mainCamera = go.Transform;
        container.camera = lens;
        ctx.CameraFollow = follow;
        if (look is not null) follow.targetAtWhichWeLook = look.Transform;

        // Start on the shot, so the first frames show the cars rather than a glide from the origin.
        if (ctx.PlayerCar is { } car)
        {
            Vector3 point = car.Transform.Position + CameraFollow.PointShift;
            Vector3 lookAt = (follow.targetAtWhichWeLook?.Position ?? car.Transform.Position) + CameraFollow.PointShift;
            go.Transform.Position = point + RaceCameraOffset;
            go.Transform.Rotation = MathX.LookRotation(lookAt - go.Transform.Position, Vector3.UnitY);
        }

        var ui = new GameObject("UICamera");
        var uiLens = ui.AddComponent<CameraLens>();
        uiLens.orthographic = true;
        uiLens.nearClipPlane = -100f;
        uiLens.farClipPlane = 100f;
        ui.AddComponent<UICamera>();
    }
}
