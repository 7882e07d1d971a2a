namespace Shredline.Game.Stunts;

/// <summary>The layers of the game's colliders, fixed at start.</summary>
public static class IDOfLayerFromDestructionCarJump
{
    public const int Default = 0;
    public const int UI = 5;
    public const int PostProcessing = 8;

    /// <summary>A car's main path follower (the one whose object holds the car's parameters).</summary>
    public const int CarFollower = 10;

    public const int VehicleMain = 11;
    public const int VehicleBody = 12;
    public const int VehicleWheels = 13;
    public const int Character = 16;
    public const int FailEndGameTrigger = 18;
    public const int Ground = 19;
    public const int GroundForProjector = 20;
    public const int Shield = 21;
    public const int Crate = 22;

    /// <summary>The ground a falling parachute lands on.</summary>
    public const int GroundMask = (1 << Ground) | (1 << GroundForProjector);
}

/// <summary>Which kind of collider a component's object is, by its layer.</summary>
public static class LayersUtility
{
    private static int LayerOf(Component? c) => c is null || c.IsDestroyed ? -1 : c.GameObject.Layer;

    public static bool IsInVehicleMainLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.VehicleMain;

    public static bool IsInShieldLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.Shield;

    public static bool IsInCharacterLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.Character;

    public static bool IsInVehicleBodyLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.VehicleBody;

    public static bool IsInVehicleWheelsLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.VehicleWheels;

    /// <summary>The car's wheels or body.</summary>
    public static bool IsInCarLayer(Component? c) => LayerOf(c) is IDOfLayerFromDestructionCarJump.VehicleWheels or IDOfLayerFromDestructionCarJump.VehicleBody;

    /// <summary>The car's wheels or body, or the driver dummy.</summary>
    public static bool IsInCarOrDummyLayer(Component? c) =>
        LayerOf(c) is IDOfLayerFromDestructionCarJump.VehicleWheels or IDOfLayerFromDestructionCarJump.VehicleBody or IDOfLayerFromDestructionCarJump.Character;

    public static bool IsItDummysPelvis(Component? c) => IsInCharacterLayer(c) && c!.GameObject.Name == "Pelvis";

    /// <summary>The ground that things are projected on (layer 20, not 19).</summary>
    public static bool IsGroundLayer(Component? c) => LayerOf(c) == IDOfLayerFromDestructionCarJump.GroundForProjector;
}
