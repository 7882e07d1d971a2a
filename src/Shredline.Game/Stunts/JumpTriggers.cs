using Shredline.Engine.Splines;
using Shredline.Game.Core;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Game.Stunts;

/// <summary>
/// The ramp: a car's path follower that enters it (the car's own, on the follower layer, or its wheels'
/// aim point, on the main vehicle layer) switches to the ramp's jump curve.
/// </summary>
public sealed class JumpController : Component, ITriggerListener, IJumpRamp
{
    public Spline? jumpCurve;
    public RampType rampType = RampType.Normal;

    public void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (layer != IDOfLayerFromDestructionCarJump.CarFollower && layer != IDOfLayerFromDestructionCarJump.VehicleMain) return;
        var follower = other.GetComponent<CurveMove>();
        if (follower is null || !jumpCurve.IsAlive()) return;
        follower.StartJump(jumpCurve, rampType);
    }
}

/// <summary>Where the stunt begins: the car's main follower starts spinning the body.</summary>
public sealed class StuntStartTrigger : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != IDOfLayerFromDestructionCarJump.CarFollower) return;
        other.GetComponent<CurveMove>()?.StartStunt();
    }
}

/// <summary>At the ramp: a car body entering marks the jump and hides the hold-to-drive hint.</summary>
public sealed class JumpParametersChanger : Component, ITriggerListener
{
    public float forceToApply = 10f;
    public float jumpDuration = 3f;
    public bool hasJumped;
    public float startJumpTime = -1f;

    public void OnTriggerEnter(Collider other)
    {
        if (!LayersUtility.IsInVehicleBodyLayer(other)) return;
        hasJumped = true;
        startJumpTime = Time.GameTime;
        var hint = Object.FindFirstObjectByType<HoldToDriveInfo>(includeInactive: true);
        if (hint.IsAlive()) hint.Hide();
    }
}

/// <summary>
/// Past the ramp's lip: a car body entering frees the player's car body for the physics, marks that
/// the player's car has jumped, and brings up the jump-speed popup.
/// </summary>
public sealed class AfterJumpParametersChanger : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other)
    {
        if (!LayersUtility.IsInVehicleBodyLayer(other)) return;
        if (CarBodies.Player() is { } body) body.Constraints = RigidbodyConstraints.None;
        GameController.carHasJumped = true;
        StuntController.Instance?.ShowJumpSpeedStuntPopup();
    }
}
