using Shredline.Game.Core;
namespace Shredline.Game.Audio;

/// <summary>
/// The haptics switch of the settings: the stored on/off value, the in-memory flag that every tick
/// consults, and the on- and off-faces of the settings' vibration button.
/// </summary>
public sealed class VibrationController : Component
{
    /// <summary>The switch in memory, for this run of the game; off until a controller has started.</summary>
    public static bool vibrationEnabled
    {
        get => HapticsRun.Current.vibrationEnabled;
        set => HapticsRun.Current.vibrationEnabled = value;
    }

    /// <summary>Shown while haptics are on.</summary>
    public List<GameObject> vibrationOnObjs = new();

    /// <summary>Shown while haptics are off.</summary>
    public List<GameObject> vibrationOffObjs = new();

    /// <summary>The stored switch: on exactly when the stored value is 1 (on when absent). Writing stores 1 or 0 and saves at once.</summary>
    public static bool VibrationEnabled
    {
        get => PrefsX.GetInt(PrefsKeys.IsVibrationEnabled, 1) == 1;
        set
        {
            Prefs.SetInt(PrefsKeys.IsVibrationEnabled, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        vibrationEnabled = VibrationEnabled;
        UpdateFaces();
    }

    /// <summary>Bound to the settings' vibration button.</summary>
    public void ChangeVibrationEnabled()
    {
        vibrationEnabled = !vibrationEnabled;
        UpdateFaces();
        VibrationEnabled = vibrationEnabled;
    }

    private void UpdateFaces()
    {
        foreach (var go in vibrationOnObjs) if (go.IsAlive()) go.SetActive(vibrationEnabled);
        foreach (var go in vibrationOffObjs) if (go.IsAlive()) go.SetActive(!vibrationEnabled);
    }
}
