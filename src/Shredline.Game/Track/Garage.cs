namespace Shredline.Game.Track;

/// <summary>The object whose first child is the player's car.</summary>
public sealed class Garage : Singleton<Garage>
{
    public Transform GarageTransform => Transform;

    public Transform? CurrentCar => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>At the level start the car choice loads the selected car (when the slot does not hold it already).</summary>
    protected override void Start() => (MainUIController.Instance?.chooseCarPanelController as ChooseCarPanelController)?.LoadLastUsedCar();
}
