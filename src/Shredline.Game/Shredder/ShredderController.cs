using Shredline.Engine.Splines;
using Shredline.Game.Camera;
using Shredline.Game.Core;
using Shredline.Game.Track;

namespace Shredline.Game.Shredder;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// The machine behind the two cars that decides the race. It sets its own speed from the cars' so
/// that it always gains on the slower one, and the first car that comes within 7 units of it is
/// caught: the race state becomes CrashingCar, the car rides on inside the shredder, the camera turns
/// to it and 7 s later the level ends. The player wins when the opponent is caught.
/// </summary>
public sealed class ShredderController : Singleton<ShredderController>
{
    /// <summary>A car closer than this to the shredder is caught.</summary>
    public const float CatchDistance = 7f;

    /// <summary>While either car is farther than this, the shredder closes in at the slower car's speed + 3.</summary>
    public const float ChaseDistance = 24f;

    public const float ChaseSpeedMargin = 3f;

    /// <summary>Seconds from the play tap's call until the shredder moves.</summary>
    public const float StartDelay = 1f;

    /// <summary>Seconds from the catch until the level ends.</summary>
    public const float FinishDelay = 7f;

    /// <summary>How far to the side of the container's centre the caught car sits.</summary>
    public const float CaughtCarSideOffset = 1.1f;

    /// <summary>Seconds over which the caught car's body settles into its rest pose.</summary>
    public const float SettleSeconds = 3f;

    /// <summary>The win shot's camera offset: this direction at length 17.</summary>
    public static readonly Vector3 WinShotOffset = Vector3.Normalize(new Vector3(-8.443742f, 6.028715f, 16.9792f)) * 17f;

    /// <summary>The camera offset when the player's car is caught.</summary>
    public static readonly Vector3 LossShotOffset = new(-9f, 6f, 20f);

    /// <summary>Receives the caught car's controller.</summary>
    public ShreddingController? shreddingController;
    public GameObject? shreddingAnimGO;
    public GameObject? destroyingCarContainer;

    /// <summary>The debris thrown out of the machine; it takes the caught car's texture.</summary>
    public ShredderDebris? destructionParticles;
    public Transform? shreddingCameraTarget;
    public CurveMove? shredderCurveMove;
    public CurveMove? wheelsCurveMove;
    public CurveMove? car1CurveMove;
    public CurveMove? car2CurveMove;
    public float wheelsTargetOffset = 12f;
    public float readyToShreddingProgress = -1f;
    public bool shreddingStarted;
    public Spline? currentCurve;
    public Tile? currentTile;
    public bool carStarted;
    public Transform? car1Transform;
    public Transform? car2Transform;
    public Transform? shreddedCar;

    /// <summary>Which car was caught, once one is.</summary>
    public CarType? caughtCar;

    private Action<float>? onPathCompleted;
    private Action<float>? onWheelsPathCompleted;
    private Tile? wheelsTile;
    private readonly List<WheelController> wheels = new(8);

    // The waits of the start and of the catch are made with the scene; each runs once in a race.
    private IEnumerator<Wait>? startAfterDelay, finishAfterDelay;
    private bool finishWasWin;
    private Action? winShot;

    protected override void Awake()
    {
        onPathCompleted = SetNewPath;
        onWheelsPathCompleted = SetNewPathForWheels;
        shredderCurveMove?.PathCompleted.AddListener(onPathCompleted);
        wheelsCurveMove?.PathCompleted.AddListener(onWheelsPathCompleted);
        car1Transform = car1CurveMove?.Transform;
        car2Transform = car2CurveMove?.Transform;
        startAfterDelay = StartAfterDelay();
        finishAfterDelay = ShowFinishScreenAfterDelay();
        winShot = BBB;
    }

    protected override void Start()
    {
        currentTile = TilesManager.Instance?.FirstTile;
        wheelsTile = currentTile;
        if (currentTile is null)
        {
            Log.Error("The shredder has no tile to stand on: the track is empty.");
            return;
        }
        currentCurve = currentTile.curve;
        if (shredderCurveMove.IsAlive() && shredderCurveMove.cursor is null && currentCurve.IsAlive())
            shredderCurveMove.SetCurve(currentCurve, 0f);
    }

    protected override void OnDestroy()
    {
        if (onPathCompleted is not null) shredderCurveMove?.PathCompleted.RemoveListener(onPathCompleted);
        if (onWheelsPathCompleted is not null) wheelsCurveMove?.PathCompleted.RemoveListener(onWheelsPathCompleted);
    }

    /// <summary>The race begins: the wheels' aim point is placed ahead, and the chase starts a second later.</summary>
    public void StartCar()
    {
        if (wheelsCurveMove.IsAlive() && shredderCurveMove.IsAlive())
        {
            if (wheelsCurveMove.cursor is null && currentCurve.IsAlive()) wheelsCurveMove.SetCurve(currentCurve, 0f);
            if (wheelsCurveMove.cursor is not null) wheelsCurveMove.cursor.Distance = shredderCurveMove.Distance + wheelsTargetOffset;
        }
        StartRoutine(Take(ref startAfterDelay) ?? StartAfterDelay());
    }

    private static IEnumerator<Wait>? Take(ref IEnumerator<Wait>? made)
    {
        var r = made;
        made = null;
        return r;
    }

    private IEnumerator<Wait> StartAfterDelay()
    {
        yield return Wait.Seconds(StartDelay);
        carStarted = true;
    }

    public float GetDistanceToCar1() => car1Transform.IsAlive() ? Vector3.Distance(car1Transform.Position, Transform.Position) : float.PositiveInfinity;

    public float GetDistanceToCar2() => car2Transform.IsAlive() ? Vector3.Distance(car2Transform.Position, Transform.Position) : float.PositiveInfinity;

    /// <summary>No car can be caught, and the shredder runs no faster than the slower car, until the player reaches gear 3 or the opponent gear 4.</summary>
    public static bool CanShredderAccelerate() =>
        CarSpeedData.PlayerCurrentGearIndex > 2 || CarSpeedData.EnemyCurrentGearIndex > 3;

    protected override void FixedUpdate()
    {
        var state = StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;
        float speed;
        if (state == GameState.Race)
        {
            if (!carStarted) return;
            if (!shreddingStarted && Transform.Position.Z > 0.1f && CanShredderAccelerate())
            {
                if (GetDistanceToCar1() < CatchDistance) CrashCarIfIsCloseToShredder(CarType.Player);
                else if (GetDistanceToCar2() < CatchDistance) CrashCarIfIsCloseToShredder(CarType.Enemy);
            }
            speed = SetShredderSpeed();
        }
        else if (state is GameState.CrashingCar or GameState.Scores)
        {
            speed = MathF.Max(0f, shredderCurveMove.IsAlive() ? shredderCurveMove.speed : 0f);
            if (readyToShreddingProgress >= 0f && shreddedCar.IsAlive())
            {
                readyToShreddingProgress = MathF.Min(readyToShreddingProgress + Time.FixedDeltaTime / SettleSeconds, 1f);
                shreddedCar.LocalRotation = Quaternion.Slerp(shreddedCar.LocalRotation, Quaternion.Identity, readyToShreddingProgress);
                shreddedCar.LocalPosition = Vector3.Lerp(shreddedCar.LocalPosition, Vector3.Zero, readyToShreddingProgress);
            }
        }
        else
        {
            return;
        }
        if (shredderCurveMove.IsAlive()) shredderCurveMove.speed = speed;
        if (wheelsCurveMove.IsAlive()) wheelsCurveMove.speed = speed;
    }

    /// <summary>
    /// The shredder's speed for this step: the slower car's + 3 while either car is more than 24
    /// units away, else the two cars' average; before it may accelerate, the slower car's speed.
    /// A little more once the opponent is in gear 5 or above.
    /// </summary>
    public float SetShredderSpeed()
    {
        float s1 = car1CurveMove.IsAlive() ? car1CurveMove.speed : 0f;
        float s2 = car2CurveMove.IsAlive() ? car2CurveMove.speed : 0f;
        float slowest = s1 > s2 ? s2 : s1;
        float average = (s1 + s2) * 0.5f;
        float result;
        if (CanShredderAccelerate())
            result = GetDistanceToCar1() > ChaseDistance || GetDistanceToCar2() > ChaseDistance ? slowest + ChaseSpeedMargin : average;
        else
            result = MathF.Min(average, slowest);
        if (CarSpeedData.EnemyCurrentGearIndex > 4 && StateManager.Instance?.ActualGameState == GameState.Race)
            result += 40f * Time.FixedDeltaTime;
        return result;
    }

    /// <summary>The shredder reached the end of its tile and goes on along the next one.</summary>
    public void SetNewPath(float startDistance)
    {
        if (!currentTile.IsAlive() || !currentTile.nextTile.IsAlive() || !shredderCurveMove.IsAlive()) return;
        currentTile = currentTile.nextTile;
        currentCurve = currentTile.curve;
        if (currentCurve.IsAlive()) shredderCurveMove.SetCurve(currentCurve, startDistance);
    }

    /// <summary>The wheels' aim point moves on along the tiles by itself, as the cars' do.</summary>
    private void SetNewPathForWheels(float startDistance)
    {
        if (!wheelsTile.IsAlive() || !wheelsTile.nextTile.IsAlive() || !wheelsCurveMove.IsAlive()) return;
        wheelsTile = wheelsTile.nextTile;
        if (wheelsTile.curve.IsAlive()) wheelsCurveMove.SetCurve(wheelsTile.curve, startDistance);
    }

    /// <summary>Catches a car: the race state becomes CrashingCar and the shredding starts.</summary>
    public void CrashCarIfIsCloseToShredder(CarType carType)
    {
        var follower = carType == CarType.Player ? car1CurveMove : car2CurveMove;
        if (!follower.IsAlive()) return;
        shreddedCar = follower.GetComponentInChildren<CarParameters>()?.Transform;
        shreddingStarted = true;
        caughtCar = carType;
        if (StateManager.Instance is { } states) states.ActualGameState = GameState.CrashingCar;
        StartCarShredding(follower);
    }

    /// <summary>Takes the caught car into the shredder, lines it up by its pivot, starts the shredding and schedules the end of the level.</summary>
    public void StartCarShredding(CurveMove carCurveMove)
    {
        readyToShreddingProgress = 0f;
        Vector3 bodyPosition = default;
        Quaternion bodyRotation = Quaternion.Identity;
        if (shreddedCar.IsAlive())
        {
            bodyPosition = shreddedCar.LocalPosition;
            bodyRotation = shreddedCar.LocalRotation;
            shreddedCar.LocalPosition = Vector3.Zero;
            shreddedCar.LocalRotation = Quaternion.Identity;
        }

        var controller = carCurveMove.GetComponent<CarController>();
        if (shreddingController.IsAlive()) shreddingController.shreddedCar = controller;
        carCurveMove.Enabled = false;
        var car = carCurveMove.Transform;
        bool wasWin = carCurveMove == car2CurveMove;
        Vector3 v = Vector3.Zero;
        if (destroyingCarContainer.IsAlive())
        {
            var container = destroyingCarContainer.Transform;
            car.SetParent(container, worldPositionStays: false);
            car.LocalRotation = Quaternion.Identity;
            car.LocalPosition = Vector3.Zero;
            // The shift that brings the car's pivot onto the container's origin.
            var pivot = destroyingCarContainer.GetComponentInChildren<ShreddingPivot>(includeInactive: true);
            if (pivot is not null) v = -container.InverseTransformPoint(pivot.Transform.Position);
        }
        // The car sits beside the container's centre: to +x when the opponent was caught, to -x for the player.
        car.LocalPosition = new Vector3(wasWin ? CaughtCarSideOffset : -CaughtCarSideOffset, v.Y, v.Z);

        if (shreddedCar.IsAlive())
        {
            shreddedCar.LocalPosition = bodyPosition;
            shreddedCar.LocalRotation = bodyRotation;
        }
        if (shreddingAnimGO.IsAlive())
        {
            float hight = MathF.Abs(v.Y);
            float containerHeight = destroyingCarContainer.IsAlive() ? destroyingCarContainer.Transform.LocalPosition.Y : 0f;
            shreddingAnimGO.GetComponent<ShreddingAnimation>()?.SetupAnimation(hight - containerHeight, hight);
            shreddingAnimGO.SetActive(true);
        }

        var body = controller?.CarParameters ?? car.GetComponentInChildren<CarParameters>();
        if (destructionParticles.IsAlive() && body is not null) destructionParticles.SetTexture(body.mainCarTexture, body.GetComponent<CarLook>());
        if (body is not null)
        {
            wheels.Clear();
            body.GameObject.GetComponentsInChildren(includeInactive: true, wheels);
            for (int i = 0; i < wheels.Count; i++) wheels[i].EnableRotation(false);
            wheels.Clear();
        }

        finishWasWin = wasWin;
        StartRoutine(Take(ref finishAfterDelay) ?? ShowFinishScreenAfterDelay());
        if (wasWin) Invoke(winShot ??= BBB, 0.5f);
        else ChangeCameraOffsetAndTarget(LossShotOffset, shreddingCameraTarget, shreddingCameraTarget);
    }

    private IEnumerator<Wait> ShowFinishScreenAfterDelay()
    {
        yield return Wait.Seconds(FinishDelay);
        GameController.Instance?.EndGameplay(finishWasWin);
    }

    /// <summary>Points the follow camera at a new shot; it glides there with its usual smoothing.</summary>
    public void ChangeCameraOffsetAndTarget(Vector3 offset, Transform? targetTransform, Transform? targetAtWhichWeLook)
    {
        var camera = CameraFollow.Instance;
        if (camera is null) return;
        camera.targetToFollow = targetTransform;
        camera.targetAtWhichWeLook = targetAtWhichWeLook;
        camera.offset = offset;
    }

    /// <summary>The win shot: the camera rides ahead of the player's car and looks back at the shredder eating the opponent.</summary>
    public void BBB() => ChangeCameraOffsetAndTarget(WinShotOffset, PositionsManager.Instance?.Player ?? GameController.Instance?.PlayerCar?.Transform, shreddingCameraTarget);
}
