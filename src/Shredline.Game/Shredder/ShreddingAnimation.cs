using Shredline.Engine.Animation;

namespace Shredline.Game.Shredder;

/// <summary>
/// The clip that feeds a caught car into the shredder. Its lift and tilt of the "Car" child are built
/// afresh for each car from the height of that car's pivot, so a tall and a low car both end up
/// level in the rollers; the clip's other tracks (the dissolve, the shake) come with the scene.
/// </summary>
public sealed class ShreddingAnimation : Component
{
    /// <summary>Path of the animated child: the container the caught car rides in.</summary>
    public const string CarPath = "Car";

    public const string TiltProperty = "localEulerAnglesRaw.x";
    public const string HeightProperty = "m_LocalPosition.y";

    /// <summary>Times of the keys, seconds: up, holding, level, resting.</summary>
    public const float RiseTime = 0.9f, HoldTime = 1.5166667f, LevelTime = 3.5666666f, RestTime = 6.266667f;

    /// <summary>Heights the car is lifted to: held in the mouth, then resting in the rollers.</summary>
    public const float HoldHeight = 0.774f, RestHeight = 1.369f;

    /// <summary>A pivot this high needs no tilt; lower pivots tilt the car nose-up, higher ones nose-down.</summary>
    public const float LevelPivotHeight = 2f;

    /// <summary>The horizontal run over which the tilt is measured.</summary>
    public const float TiltRun = 3.115f;

    /// <summary>Share of the tilt left when the hold ends.</summary>
    public const float TiltEase = 0.83f;

    public AnimationClip shreddingAnimClip = new("Shredding");

    /// <summary>The tilt in degrees for a pivot at height hight.</summary>
    public static float TiltDegrees(float hight) => MathF.Atan((LevelPivotHeight - hight) / TiltRun) * (180f / MathF.PI);

    /// <summary>Fits the clip's lift and tilt to a car: heightDiff is where the container starts, hight the car's pivot height.</summary>
    public void SetupAnimation(float heightDiff, float hight)
    {
        float angle = TiltDegrees(hight);
        shreddingAnimClip.SetCurve(CarPath, TiltProperty, AnimationCurve.FlatThrough(
            (0f, 0f), (RiseTime, angle), (HoldTime, angle * TiltEase), (LevelTime, 0f)));
        shreddingAnimClip.SetCurve(CarPath, HeightProperty, AnimationCurve.FlatThrough(
            (0f, heightDiff), (RiseTime, HoldHeight), (HoldTime, HoldHeight), (LevelTime, RestHeight), (RestTime, RestHeight)));
        var player = GetComponent<ClipPlayer>();
        if (player is not null) player.clip = shreddingAnimClip;
    }
}
