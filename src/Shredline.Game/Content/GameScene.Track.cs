using Shredline.Engine.Looks;
using Shredline.Game.Shredder;
using Shredline.Game.Stunts;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

// The track and its vehicles: the tile streamer with its tiles, the car templates, the car loader,
// the garage holding the player's car, the opponent's car, and the shredder. Everything that moves
// is a root object (or the garage's car), which keeps its world transform cheap to work out.
public static partial class GameScene
{
    /// <summary>Lanes of the two cars along world x; the shredder drives between them.</summary>
    public const float PlayerLane = -2.5f, EnemyLane = 2.5f;

    /// <summary>How far the shredder's wheels' aim point runs ahead of it.</summary>
    public const float ShredderWheelsLead = 12f;

    /// <summary>The machine is drawn at this scale: big enough to swallow a car, low enough to see the cars over it.</summary>
    public const float ShredderScale = 0.7f;

    static partial void BuildTrack(GameSceneContext ctx)
    {
        // The streamer first: its creation lays the first tile, which the vehicles start on.
        var streamer = new GameObject("TilesManager");
        ctx.TilesManager = streamer.AddComponent<TilesManager>();
        ctx.Tiles = TileSet.Build(streamer.Transform);
        BuildMotionScenery(ctx);
        var firstCurve = ctx.Tiles[0].curve!;

        var templates = new GameObject("CarTemplates");
        templates.SetActive(false);
        ctx.GameController.carsOrder.carsOrder = CarTemplates.BuildTemplates(templates.Transform);

        // The loader starts before the cars, so they have their bodies when they start.
        ctx.CarsLoader = new GameObject("CarsLoader", ctx.Managers.Transform).AddComponent<CarsLoader>();
        new GameObject("PositionsManager", ctx.Managers.Transform).AddComponent<PositionsManager>();

        ctx.Garage = new GameObject("Garage").AddComponent<Garage>();
        var player = BuildCar("Car", ctx.Garage.Transform, PlayerLane, isCpu: false, firstCurve);
        var enemy = BuildCar("EnemyCar", null, EnemyLane, isCpu: true, firstCurve);
        ctx.PlayerCar = player.carController!;
        ctx.EnemyCar = enemy.carController!;
        ctx.CarsLoader.playerCar = player;
        ctx.CarsLoader.enemyCar = enemy;

        ctx.Shredder = BuildShredder(firstCurve, ctx.PlayerCar.carCurveMove!, ctx.EnemyCar.carCurveMove!);
    }

    /// <summary>A car slot: the car object with its controller and follower (the body goes under it), and its wheels' aim point.</summary>
    private static CarElementsManager BuildCar(string name, Transform? parent, float lane, bool isCpu, Engine.Splines.Spline firstCurve)
    {
        var car = new GameObject(name, parent);
        var controller = car.AddComponent<CarController>();
        controller.isControlledByCPU = isCpu;
        var slot = car.AddComponent<CarElementsManager>();
        slot.carController = controller;
        slot.carParent = car.Transform;
        var move = car.AddComponent<CurveMove>();
        move.curve = firstCurve;
        move.xOffset = lane;
        CarPhysics.AddToFollower(car, IDOfLayerFromDestructionCarJump.CarFollower);
        car.Transform.Position = firstCurve.GetPosition(CarController.StartDistance) + new Vector3(lane, 0f, 0f);

        // The aim point rides apart from the car, so that the slot holds nothing but the body.
        var aim = new GameObject(name + "WheelsAim");
        var aimMove = aim.AddComponent<CurveMove>();
        aimMove.curve = firstCurve;
        aimMove.xOffset = lane;
        CarPhysics.AddToFollower(aim, IDOfLayerFromDestructionCarJump.VehicleMain);
        slot.leftWheelRotationTarget = new GameObject("LeftWheelRotationTarget", aim.Transform).Transform;
        slot.rightWheelRotationTarget = new GameObject("RightWheelRotationTarget", aim.Transform).Transform;

        controller.carCurveMove = move;
        controller.wheelsCurveMove = aimMove;
        return slot;
    }

    private static ShredderController BuildShredder(Engine.Splines.Spline firstCurve, CurveMove car1, CurveMove car2)
    {
        var go = new GameObject("Shredder");
        var shredder = go.AddComponent<ShredderController>();
        go.AddComponent<ShredderAudioSourceManager>();
        var look = go.AddComponent<ModelLook>();
        look.Mesh = "Shredder";
        look.Scale = ShredderScale;
        look.RollPerUnit = 40f;
        var move = go.AddComponent<CurveMove>();
        move.curve = firstCurve;

        // The mouth of the machine: the caught car rides here, between the rollers.
        var (anim, container, shredding, debris) = BuildShreddingRig(go.Transform);
        var cameraTarget = new GameObject("ShreddingCameraTarget", go.Transform);
        cameraTarget.Transform.LocalPosition = new Vector3(0f, 3f, 2.5f);

        var aim = new GameObject("ShredderWheelsAim");
        var aimMove = aim.AddComponent<CurveMove>();
        aimMove.curve = firstCurve;

        shredder.shredderCurveMove = move;
        shredder.wheelsCurveMove = aimMove;
        shredder.car1CurveMove = car1;
        shredder.car2CurveMove = car2;
        shredder.wheelsTargetOffset = ShredderWheelsLead;
        shredder.destroyingCarContainer = container;
        shredder.shreddingCameraTarget = cameraTarget.Transform;
        shredder.shreddingAnimGO = anim;
        shredder.shreddingController = shredding;
        shredder.destructionParticles = debris;
        return shredder;
    }

    // ---- moving scenery on the tiles ----

    /// <summary>
    /// Every tile carries the moving props of the map's scenery (windmills, wind pumps, turbines, turning
    /// signs, pinwheels, flags) in its own space, so they are laid and taken back with it; the switch shows
    /// the ones of the map in view.
    /// </summary>
    private static void BuildMotionScenery(GameSceneContext ctx)
    {
        var holders = new TileMotionProps[ctx.Tiles.Length];
        for (int i = 0; i < holders.Length; i++)
        {
            var tile = ctx.Tiles[i];
            holders[i] = tile.GameObject.AddComponent<TileMotionProps>();
            holders[i].road = tile.curve;
            holders[i].tileNumber = i;
        }
        new GameObject("MotionScenery", ctx.Managers.Transform).AddComponent<MotionPropsSwitch>().tiles = holders;
    }
}
