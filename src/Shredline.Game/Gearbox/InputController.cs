using Shredline.Game.Core;
using Shredline.Game.Hosting;
using Shredline.Game.Track;
using Shredline.Game.UI;
namespace Shredline.Game.Gearbox;

/// <summary>
/// Routes the player's touch, every frame. Before the cars start a hold revs the launch gear on the
/// speedometer; once they run, a press and a release start and stop the boost (or speed up and slow
/// down a stunt in the air). The shift request itself is made by the player's car controller.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>True from the start of the race until the cars start; touch then only revs the launch gear.</summary>
    public static bool blockInputForGearsChangesOrBoosts
    {
        get => GameSession.Current.blockInputForGearsChangesOrBoosts;
        set => GameSession.Current.blockInputForGearsChangesOrBoosts = value;
    }

    public CarController? mainCarController;
    public CarController? enemyCarController;

    /// <summary>
    /// A debug control: the secondary pointer button boosts the CPU car. Off in the game as shipped;
    /// only the debug console may switch it on.
    /// </summary>
    public static bool enableEnemyDebugControl
    {
        get => GameSession.Current.enableEnemyDebugControl;
        set => GameSession.Current.enableEnemyDebugControl = value;
    }

    protected override void Start() => Shredline.CarSpeedData.CarSpeedData.IsGearChanged = false;

    protected override void Update()
    {
        bool held = Input.PrimaryHeld;
        var tutorials = Tutorials.Current;
        if (tutorials is not null) tutorials.UpdateTipsOfTutorialForNeedle(held);

        if (blockInputForGearsChangesOrBoosts)
        {
            var meter = Speedmeter.Instance;
            if (meter is not null) meter.AddSpeedOnZerothGear(held);
            return;
        }

        if (Input.PrimaryPressed)
        {
            // The boost, or a faster spin while the car is in a stunt.
            MainCar()?.StartBoosting();
            if (Tutorials.isHoldToJumpTutorial) tutorials?.StartHold();
        }
        else if (Input.PrimaryReleased)
        {
            var car = MainCar();
            if (car is not null)
            {
                car.StopBoosting();
                if (car.carCurveMove.IsAlive()) car.carCurveMove.SlowDownStunt();
            }
            if (Tutorials.isHoldToJumpTutorial) tutorials?.EndHold();
        }

        // Debug control of the CPU car with the secondary button (a touch screen has none).
        if (!enableEnemyDebugControl) return;
        if (Input.SecondaryPressed)
        {
            EnemyCar()?.StartBoosting();
            return;
        }
        if (Input.SecondaryReleased)
        {
            var enemy = EnemyCar();
            if (enemy is not null)
            {
                enemy.StopBoosting();
                if (enemy.carCurveMove.IsAlive()) enemy.carCurveMove.SlowDownStunt();
            }
        }
    }

    private CarController? MainCar()
    {
        if (!mainCarController.IsAlive()) mainCarController = GameController.Instance?.PlayerCar;
        return mainCarController.IsAlive() ? mainCarController : null;
    }

    private CarController? EnemyCar()
    {
        if (!enemyCarController.IsAlive()) enemyCarController = GameController.Instance?.EnemyCar;
        return enemyCarController.IsAlive() ? enemyCarController : null;
    }
}
