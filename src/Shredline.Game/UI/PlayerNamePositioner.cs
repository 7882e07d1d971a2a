using Shredline.Game.Core;
using Shredline.Game.Track;
namespace Shredline.Game.UI;

/// <summary>
/// Keeps a name label over its car: the label's object follows the car's position plus
/// <see cref="offset"/>, and the window draws the label where that point lands on the screen. A label
/// whose car is hidden switches itself off and stays off.
/// </summary>
public sealed class PlayerNamePositioner : Component
{
    /// <summary>World offset of the label from the car.</summary>
    public Vector3 offset = new(0f, 3.2f, 0f);

    public CarType carType;

    /// <summary>The car followed; taken from the race controller on first use.</summary>
    public Transform? car;

    protected override void LateUpdate()
    {
        if (!car.IsAlive())
        {
            var gc = GameController.Instance;
            var controller = carType == CarType.Enemy ? gc?.EnemyCar : gc?.PlayerCar;
            if (controller is null) return;
            car = controller.Transform;
        }
        if (!car.GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.Position = car.Position + offset;
    }
}
