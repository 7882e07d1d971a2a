using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Services;
namespace Shredline.Game.UI;

/// <summary>
/// What the player's keys stand for, the same in the window and for the drivers that play alone:
/// back closes what is open, confirm presses the main button of what is up. Each returns whether it
/// did anything, so that the caller can offer its own answer (the window asks before quitting).
/// </summary>
public static class PlayerActions
{
    /// <summary>Back (Escape): a promo card that may be closed closes; the developer console closes; a garage panel or popup closes; the map choice closes; the results card plays on. False when nothing of the game's was open.</summary>
    public static bool Back() => AdOverlay.CloseIfSkippable() || AdOverlay.IsAdOnScreen || CloseConsole() || CloseGarageOrPopup() || CloseMapChoice() || PlayOn();

    /// <summary>The map choice closes, as its BACK button does, when it is up.</summary>
    public static bool CloseMapChoice()
    {
        if (Object.FindFirstObjectByType<ChooseLevelPanelController>() is not { IsShown: true } maps) return false;
        maps.Hide();
        return true;
    }

    /// <summary>The developer console's prompt or panel closes, when either is up.</summary>
    public static bool CloseConsole()
    {
        if (!Debug.Console.IsConsoleOpen || Debug.Console.Existing is not { } console) return false;
        if (Debug.Console.passOK) console.Exit();
        else console.CancelPrompt();
        return true;
    }

    /// <summary>
    /// Confirm (Space, Enter): the promo card's CLOSE once it shows, the results card's CONTINUE, or the
    /// play tap on the start screen once its interface shows. False when none is up.
    /// </summary>
    public static bool Confirm() => AdOverlay.CloseIfSkippable() || (!AdOverlay.IsAdOnScreen && CloseGarageOrPopup()) || PlayOn() || TapToPlay();

    // ---- garage and its popups ----

    /// <summary>Before a race that starts without a tap on the screen (autoplay): the offline-earnings offer is taken as it stands, and the new-car popup and the garage close.</summary>
    public static void PutAwayGarageAndPopups()
    {
        var ui = MainUIController.Instance;
        if (ui is null) return;
        if (ui.moneyForWaitingPanelController is MoneyForWaitingPanelController { IsShown: true } offer) offer.Hide();
        if (ui.newCarUnlockedPanelController is NewCarUnlockedPanelController { IsShown: true } popup) popup.HideInstantly();
        if (ui.garagePanelController is GaragePanelController { IsShown: true } garage) garage.HideInstantly();
    }

    /// <summary>The new-car popup closes, the offline-earnings offer is taken as it stands, or the garage closes.</summary>
    public static bool CloseGarageOrPopup()
    {
        var ui = MainUIController.Instance;
        // A video being fetched or played keeps what is under it as it is.
        if (ui is null || RewardedVideo.IsRunning) return false;
        if (ui.newCarUnlockedPanelController is NewCarUnlockedPanelController { IsShown: true } popup)
        {
            popup.Hide();
            return true;
        }
        if (ui.moneyForWaitingPanelController is MoneyForWaitingPanelController { IsShown: true } offer)
        {
            offer.Hide();
            return true;
        }
        if (ui.garagePanelController is GaragePanelController { IsShown: true } garage)
        {
            garage.Hide();
            return true;
        }
        return false;
    }

    /// <summary>The results card's main button: take the coins and play on.</summary>
    public static bool PlayOn()
    {
        if (FinishLevelPanelController.Instance is not { IsShown: true } results) return false;
        results.Continue();
        return true;
    }

    /// <summary>
    /// True when the start screen takes the play tap: the scene waits on the start screen, no load is
    /// on screen, and the interface shows (it stays hidden until the remote parameters are final).
    /// </summary>
    public static bool CanTapToPlay
    {
        get
        {
            if (StateManager.Instance?.ActualGameState != GameState.StartOfGame || GameController.isInGameplay) return false;
            if (GameController.Instance is null) return false;
            // The console lies over the start screen, which takes no tap of any kind meanwhile.
            if (Debug.Console.IsConsoleOpen) return false;
            if (AdOverlay.IsAdOnScreen) return false;
            if (Loading.Instance?.content is { } screen && screen.ActiveSelf) return false;
            var canvases = Object.FindFirstObjectByType<CanvasesManager>();
            return canvases is null || canvases.IsShown;
        }
    }

    /// <summary>The play tap of the start screen, when it takes one.</summary>
    public static bool TapToPlay()
    {
        if (!CanTapToPlay) return false;
        StartRace();
        return true;
    }

    /// <summary>The play tap without asking: through the start panel when the scene has one, else straight to the race controller.</summary>
    public static void StartRace()
    {
        PutAwayGarageAndPopups();
        var startPanel = Object.FindFirstObjectByType<BonusPanelController>(includeInactive: true);
        if (startPanel is not null) startPanel.TapToPlayClick();
        if (!GameController.isInGameplay) GameController.Instance?.StartGameplay();
    }
}
