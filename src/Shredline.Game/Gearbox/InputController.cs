namespace Shredline.Game.Gearbox;

/// <summary>Routes the player's touch to the launch revving, the boost and the stunt.</summary>
public sealed class InputController : Component
{
    /// <summary>True from the start of the race until the cars start; touch then only revs the launch gear.</summary>
    public static bool blockInputForGearsChangesOrBoosts;
}
