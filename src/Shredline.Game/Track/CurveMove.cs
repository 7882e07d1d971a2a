using Shredline.Engine.Splines;
using Shredline.Game.Gearbox;
using Shredline.Game.Stunts;
using Shredline.Game.UI;

namespace Shredline.Game.Track;

/// <summary>
/// Slides its object along a spline at <see cref="speed"/>, one physics step at a time. Nothing in a
/// race is driven by physics: both cars, the shredder and the aim points of their wheels each ride
/// one of these. It also carries the jump (height and pitch from a jump spline laid over a ramp)
/// and the stunt (a spin of the car body whose total is graded on landing). The owner sets the speed
/// every step and answers <see cref="PathCompleted"/> with the next spline.
/// </summary>
public sealed class CurveMove : Component
{
    /// <summary>Grade of a landed stunt.</summary>
    public enum StuntFinishResult
    {
        Normal = 0,
        Good = 1,
        Perfect = 2,
    }

    /// <summary>Stunt spin rates are turns per second at this speed.</summary>
    public const float StuntReferenceSpeed = 44f;

    /// <summary>The settling after a graded landing takes 1 / this many seconds.</summary>
    public const float StuntSettleRate = 0.5f;

    /// <summary>Raised at the end of the spline with the distance travelled past it.</summary>
    public readonly GameEvent<float> PathCompleted = new(nameof(PathCompleted));

    public Spline? curve;
    public SplineCursor? cursor;
    public float speed;
    public bool isJumping;
    public bool isMakingStunt;
    public bool isFinishingStunt;

    /// <summary>Offset along world x added to the spline point (the lane).</summary>
    public float xOffset;

    /// <summary>Offset along world z added to the spline point.</summary>
    public float zOffset;

    public float lookForward = 17f;
    public float rotationLerpSpeed = 4f;
    public float positionLerpSpeed = 10f;
    public Spline? jumpCurve;
    public RampType jumpRampType = RampType.Normal;
    public SplineCursor? jumpCursor;

    /// <summary>Completed turns of the current stunt (1 = one full turn).</summary>
    public float stuntProgress;

    public float stuntBaseSpeed = 0.2f;
    public float stuntClickSpeed = 0.7f;
    public float stuntCurrentSpeed;
    public float finStuntProgress;
    public Transform? carStuntRotationTransform;
    public CarParameters.StuntRotationAxis stuntRotationAxis = CarParameters.StuntRotationAxis.X;
    public Transform? stuntRotationCenter;
    public float stuntStartJumpCurveDistance;
    public float stuntEndCPUResult;
    public float maxJumpAngle;
    public float maxAngleDistance;
    public bool achievedMaxJumpAngle;
    public CarController? carController;
    public int angleDirection = 1;

    /// <summary>Distance of the cursor along <see cref="curve"/> (0 without a cursor).</summary>
    public float Distance => cursor?.Distance ?? 0f;

    // Where the last position and look-ahead queries were found on the spline's table.
    private int positionHint, tangentHint;

    private bool IsControlledByCPU => carController.IsAlive() && carController.isControlledByCPU;

    /// <summary>The follower of the player's own car (the tutorials follow its stunts).</summary>
    private bool IsPlayersCar => (carController.IsAlive() ? carController : GetComponent<CarController>()) is { isItPlayer: true };

    protected override void Awake()
    {
        if (curve.IsAlive()) SetCurve(curve, 0f);
    }

    protected override void FixedUpdate() => MoveStep();

    /// <summary>Puts the follower on a spline at a distance from its start and places it there at once.</summary>
    public void SetCurve(Spline curveToSet, float startDistance)
    {
        curve = curveToSet;
        // One cursor serves every spline the follower rides, so changing tiles makes no garbage.
        if (cursor is null) cursor = curveToSet.CreateCursor(startDistance);
        else
        {
            cursor.Spline = curveToSet;
            cursor.Distance = startDistance;
        }
        UpdatePositionAndRotation();
    }

    /// <summary>One physics step along the spline; at its end the owner is told the overshoot instead.</summary>
    public void MoveStep()
    {
        if (!curve.IsAlive()) return;
        cursor ??= curve.CreateCursor();
        float length = curve.Length;
        float d = cursor.Distance + speed * Time.FixedDeltaTime;
        if (d < length)
        {
            cursor.Distance = d;
            UpdatePositionAndRotation();
        }
        else
        {
            PathCompleted.Invoke(d - length);
        }
    }

    /// <summary>Eases the object toward its place on the spline, then applies the jump and the stunt.</summary>
    public void UpdatePositionAndRotation()
    {
        if (!curve.IsAlive() || cursor is null) return;
        float dt = Time.FixedDeltaTime;
        var t = Transform;

        Vector3 target = curve.GetPosition(cursor.Distance, ref positionHint) + new Vector3(xOffset, 0f, zOffset);
        t.Position = MathX.Lerp(t.Position, target, positionLerpSpeed * dt);

        Quaternion heading = MathX.LookRotation(curve.GetTangent(cursor.Distance + lookForward, ref tangentHint), Vector3.UnitY);
        t.LocalRotation = MathX.NLerp(t.LocalRotation, heading, rotationLerpSpeed * dt);

        if (isJumping) UpdateJump();

        if (isMakingStunt)
        {
            if (IsControlledByCPU)
            {
                float jumpLength = jumpCurve.IsAlive() ? jumpCurve.Length : 0f;
                float jumpDistance = jumpCursor?.Distance ?? 0f;
                float rest = jumpLength - stuntStartJumpCurveDistance;
                stuntProgress = rest > 0f ? stuntEndCPUResult * (jumpDistance - stuntStartJumpCurveDistance) / rest : stuntEndCPUResult;
            }
            else
            {
                stuntProgress += dt * stuntCurrentSpeed * (speed / StuntReferenceSpeed);
            }
            PoseStuntBody(stuntProgress);
        }
        else if (isFinishingStunt)
        {
            finStuntProgress = MathF.Min(finStuntProgress + dt * StuntSettleRate, 1f);
            float end = stuntProgress < 1.5f ? 1f : 2f;
            PoseStuntBody(ElasticEaseOut(stuntProgress, end, finStuntProgress));
            if (finStuntProgress >= 1f) isFinishingStunt = false;
        }
    }

    /// <summary>
    /// Elastic ease-out from start to end at t in [0, 1]: start at 0, exactly end at 1, with decaying
    /// overshoots in between (period 0.3).
    /// </summary>
    public static float ElasticEaseOut(float start, float end, float t)
    {
        if (t <= 0f) return start;
        if (t >= 1f) return end;
        float c = end - start;
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + c + start;
    }

    private void UpdateJump()
    {
        if (!jumpCurve.IsAlive())
        {
            isJumping = false;
            return;
        }
        var t = Transform;
        Vector3 p = t.Position;
        SplinePoint closest = jumpCurve.GetClosestPoint(p);
        float dj = closest.Distance;
        jumpCursor ??= jumpCurve.CreateCursor();
        jumpCursor.Distance = dj;
        t.Position = new Vector3(p.X, closest.Position.Y, p.Z);

        Vector3 e = t.LocalEulerAngles;
        float lj = jumpCurve.Length;
        bool pitchSet = false;
        if (!achievedMaxJumpAngle)
        {
            float a = AngleToForward(closest.Tangent);
            if (a > maxJumpAngle)
            {
                maxJumpAngle = a;
                t.LocalRotation = MathX.Euler(-a, e.Y, e.Z);
                pitchSet = true;
            }
            else
            {
                achievedMaxJumpAngle = true;
                maxAngleDistance = dj;
            }
        }
        if (!pitchSet)
        {
            // Past its steepest point the nose comes down linearly, level at the end of the jump.
            float span = lj - maxAngleDistance;
            float share = span > 0f ? 1f - (dj - maxAngleDistance) / span : 0f;
            t.LocalRotation = MathX.Euler(-maxJumpAngle * share, e.Y, e.Z);
        }

        if (dj >= lj)
        {
            isJumping = false;
            jumpCurve = null;
            maxJumpAngle = 0f;
            achievedMaxJumpAngle = false;
            FinishJump();
        }
    }

    /// <summary>Angle in degrees between the tangent seen from the side, (0, y, z), and world forward.</summary>
    private static float AngleToForward(Vector3 tangent)
    {
        var side = new Vector3(0f, tangent.Y, tangent.Z);
        float len = side.Length();
        if (len < 1e-6f) return 0f;
        float cos = Math.Clamp(side.Z / len, -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }

    /// <summary>Rebuilds the body's pose from rest: a spin of progress turns about the stunt axis through the pivot.</summary>
    private void PoseStuntBody(float progress)
    {
        var body = carStuntRotationTransform;
        if (!body.IsAlive()) return;
        body.LocalRotation = Quaternion.Identity;
        body.LocalPosition = Vector3.Zero;
        Vector3 pivot = stuntRotationCenter.IsAlive() ? stuntRotationCenter.Position : body.Position;
        Vector3 axis = GetCurrentStuntRotationAxis();
        if (axis.LengthSquared() < 1e-12f) return;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), progress * -360f * angleDirection * MathX.Deg2Rad);
        body.Position = pivot + Vector3.Transform(body.Position - pivot, spin);
        body.Rotation = Quaternion.Normalize(spin * body.Rotation);
    }

    /// <summary>World direction of the body's axis the stunt spins about: right for X, up for Y, forward for Z.</summary>
    public Vector3 GetCurrentStuntRotationAxis()
    {
        var body = carStuntRotationTransform;
        if (!body.IsAlive()) return Vector3.Zero;
        return stuntRotationAxis switch
        {
            CarParameters.StuntRotationAxis.Y => body.Up,
            CarParameters.StuntRotationAxis.Z => body.Forward,
            _ => body.Right,
        };
    }

    /// <summary>Starts a jump along the jump spline laid over a ramp.</summary>
    public void StartJump(Spline jumpCurveToSet, RampType rampType)
    {
        if (!carController.IsAlive()) carController = GetComponent<CarController>();
        jumpCurve = jumpCurveToSet;
        jumpRampType = rampType;
        // One jump cursor serves every jump of the follower.
        if (jumpCursor is null) jumpCursor = jumpCurveToSet.CreateCursor(0f);
        else
        {
            jumpCursor.Spline = jumpCurveToSet;
            jumpCursor.Distance = 0f;
        }
        isJumping = true;
        angleDirection = GameRandom.Range(0, 2) == 1 ? 1 : -1;
        JumpStarted.Invoke(rampType);
    }

    /// <summary>Starts the spin of the car body (once per jump).</summary>
    public void StartStunt()
    {
        if (isMakingStunt) return;
        if (IsControlledByCPU)
        {
            stuntEndCPUResult = jumpRampType == RampType.Big ? GameRandom.Range(1.9f, 2.1f) : GameRandom.Range(0.9f, 1.1f);
            stuntStartJumpCurveDistance = jumpCursor?.Distance ?? 0f;
        }
        else if (IsPlayersCar && !Tutorials.WasHoldToStuntTutorialPassed)
        {
            Tutorials.Current?.ShowHoldToStuntTutorial();
        }
        var parameters = GetComponentInChildren<CarParameters>();
        if (parameters is not null)
        {
            carStuntRotationTransform = parameters.Transform;
            stuntRotationCenter = parameters.center;
            stuntRotationAxis = parameters.stuntRotationAxis;
        }
        isMakingStunt = true;
        stuntProgress = 0f;
    }

    /// <summary>The player holds: the spin runs at the hold rate.</summary>
    public void SpeedUpStunt() => stuntCurrentSpeed = stuntClickSpeed;

    /// <summary>The player lets go: the spin runs at the base rate.</summary>
    public void SlowDownStunt() => stuntCurrentSpeed = stuntBaseSpeed;

    /// <summary>Grades the spin at the end of a jump: about one or two whole turns land, anything else crashes.</summary>
    public void FinishJump()
    {
        isMakingStunt = false;
        finStuntProgress = 0f;
        if (Tutorials.isHoldToJumpTutorial) Tutorials.Current?.Hide();
        var (crash, result, turns) = GradeStunt(stuntProgress);
        JumpFinished.Invoke(crash, result, turns);
        if (crash)
        {
            StuntCrashStart();
            return;
        }
        FinishStunt(result, turns);
    }

    /// <summary>Raised at the end of every jump: crashed, else the grade and the turns.</summary>
    public readonly GameEvent<bool, StuntFinishResult, int> JumpFinished = new(nameof(JumpFinished));

    /// <summary>Raised when a jump starts (the ramp's kind).</summary>
    public readonly GameEvent<RampType> JumpStarted = new(nameof(JumpStarted));

    /// <summary>
    /// The landing grade for a number of completed turns: within 0.2 of one turn (or, above 1.5, of two)
    /// it lands, Normal beyond 0.1, Good beyond 0.02, else Perfect; anything else is a crash.
    /// </summary>
    public static (bool crash, StuntFinishResult result, int turns) GradeStunt(float progress)
    {
        float a;
        int turns;
        if (progress > 1.5f)
        {
            a = progress - 1f;
            turns = 2;
        }
        else
        {
            a = progress;
            turns = 1;
        }
        if (a < 0.8f || a > 1.2f) return (true, StuntFinishResult.Normal, turns);
        StuntFinishResult result;
        if (a < 0.9f || a > 1.1f) result = StuntFinishResult.Normal;
        else if (a < 0.98f || a > 1.02f) result = StuntFinishResult.Good;
        else result = StuntFinishResult.Perfect;
        return (false, result, turns);
    }

    /// <summary>
    /// A landed stunt: the player's car announces its landing, a good or perfect one throws its burst
    /// (for either car), then the body settles to rest and the car gets its landing boost.
    /// </summary>
    public void FinishStunt(StuntFinishResult result, int numOfRotations)
    {
        bool player = carController.IsAlive() && carController.isItPlayer;
        var fx = FXParticlesController.Instance;
        Transform? parent = carController.IsAlive() ? carController.CarParameters?.Transform : null;
        var stunts = StuntController.Instance;
        switch (result)
        {
            case StuntFinishResult.Perfect:
                if (player) stunts?.ShowPerfectLandingPopup(numOfRotations);
                fx?.PlayNitroSpecialFX(parent);
                break;
            case StuntFinishResult.Good:
                if (player) stunts?.ShowGoodLandingPopup(numOfRotations);
                fx?.PlayNitroGoodFX(parent);
                break;
            default:
                if (player) stunts?.ShowNormalLandingPopup(numOfRotations);
                break;
        }
        isFinishingStunt = true;
        if (carController.IsAlive()) carController.StartSpecialBoost(result, numOfRotations);
    }

    /// <summary>A failed landing: the car throws up dust.</summary>
    public void StuntCrashStart()
    {
        if (carController.IsAlive()) carController.StartCrashing();
    }
}
