using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>Wiring of button clicks while a scene is built, with a log line for each, so the wiring can be read back.</summary>
public static class ListenersManager
{
    /// <summary>Makes a click on the button of buttonRect call action, and logs the binding.</summary>
    public static void AddListenerToButtons(RectTransform buttonRect, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!buttonRect.IsAlive()) return;
        buttonRect.GameObject.GetComponent<Button>()?.OnClick.AddListener(action);
        Log.Info("Added listener to: " + buttonRect.GameObject + "     method name: " + action.Method.Name);
    }
}
