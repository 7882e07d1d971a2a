using Shredline.Game.Content;
using Shredline.Game.Track;
using Shredline.Game.Platform;
using Shredline.Engine.Storage;
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

/// <summary>The game scene on a wall clock the test moves, with the garage's parts at hand.</summary>
public sealed class GarageFixture : IDisposable
{
    /// <summary>A fixed starting moment of the wall clock.</summary>
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly GameFixture game;

    public DateTime Now;

    public GarageFixture(Action<KeyValueStore>? seedStore = null, KeyValueStore? store = null, DateTime? now = null, Action? beforeFirstFrame = null)
    {
        Now = now ?? Start;
        Store = store ?? KeyValueStore.InMemory();
        // Past the very first start, so the start panel shows its buttons.
        if (!Store.HasKey("IsFirstLaunch")) Store.SetInt("IsFirstLaunch", 10);
        seedStore?.Invoke(Store);
        game = new GameFixture(Store);
        TimeUtility.Now = () => Now;
        beforeFirstFrame?.Invoke();
        game.Frames(2);
    }

    public KeyValueStore Store { get; }

    public GameHost Host => game.Host;

    public ScriptedInput Input => game.Input;

    public void Frames(int n) => game.Frames(n);

    public void Seconds(double s) => game.Seconds(s);

    /// <summary>Moves the wall clock and lets one frame see it.</summary>
    public void Advance(TimeSpan by)
    {
        Now += by;
        game.Frames(1);
    }

    public static ChooseCarPanelController Choice => (ChooseCarPanelController)MainUIController.Instance!.chooseCarPanelController!;

    public static GaragePanelController Garage => (GaragePanelController)MainUIController.Instance!.garagePanelController!;

    public static NewCarUnlockedPanelController Popup => (NewCarUnlockedPanelController)MainUIController.Instance!.newCarUnlockedPanelController!;

    public static MoneyForWaitingPanelController Offline => (MoneyForWaitingPanelController)MainUIController.Instance!.moneyForWaitingPanelController!;

    public static CarObject Card(int index) => Garage.carObjectManager!.carObjects[index];

    /// <summary>The name of the car body in the player's slot.</summary>
    public static string PlayerCarName => Shredline.Game.Track.Garage.Instance!.CurrentCar!.GetComponentInChildren<CarParameters>()!.name;

    public static string CarName(int index) => CarTemplates.All[index].Name;

    public static int MinutesOf(int index) => CarTemplates.All[index].MinutesToUnlock;

    /// <summary>Presses and releases the pointer on the middle of an interface object.</summary>
    public void Click(GameObject target)
    {
        var r = target.RectTransform!.GetWorldRect();
        Input.Position = new Vector2(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f);
        Input.PrimaryHeld = true;
        game.Frames(2);
        Input.PrimaryHeld = false;
        game.Frames(2);
    }

    /// <summary>Ends the level as the race controller does (state Scores), then reloads the game scene.</summary>
    public void ScoreAndReload()
    {
        StateManager.Instance!.ActualGameState = GameState.Scores;
        game.Frames(2);
        GameController.ReloadGameScene();
        game.Frames(3);
    }

    public void Dispose()
    {
        game.Dispose();
        TimeUtility.Now = () => DateTime.Now;
    }
}
