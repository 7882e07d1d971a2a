namespace Shredline.Game.Shredder;

/// <summary>The machine behind the cars that decides the race.</summary>
public sealed class ShredderController : Singleton<ShredderController>
{
    public void StartCar() { }
}
