using Shredline.Game.Core;
namespace Shredline.Game.Quality;

/// <summary>
/// The graphics level: the stored choice, the first-launch frame-rate test that makes it, the
/// settings' quality button (its two faces) and the scene light's shadows. Once the level is
/// established, every scene that loads gets it.
/// </summary>
public sealed class QualityController : Singleton<QualityController>
{
    /// <summary>The settings button's faces for high and for low quality.</summary>
    public GameObject? HQOnImg, HQOffImg;

    /// <summary>The scene's light, looked up on first use.</summary>
    public SceneLight? directionalLight;

    /// <summary>The first-launch test while it runs.</summary>
    public AndroidQualityTest? androidQualityTest;

    private Action<Scene, LoadSceneMode>? onSceneLoaded;
    private Action<Quality>? onEstablished;
    private bool subscribedToLoads;

    /// <summary>High exactly when the stored "GameQuality" is 1 (high when absent).</summary>
    public static bool IsHighQuality
    {
        get => PrefsX.GetInt(PrefsKeys.GameQuality, 1) == 1;
        set => Prefs.SetInt(PrefsKeys.GameQuality, value ? 1 : 0);
    }

    /// <summary>Whether the first-launch test has finished (stored "WasQualityEstablished" is 1).</summary>
    public static bool WasQualityEstablished
    {
        get => PrefsX.GetInt(PrefsKeys.WasQualityEstablished, 0) == 1;
        set => Prefs.SetInt(PrefsKeys.WasQualityEstablished, value ? 1 : 0);
    }

    /// <summary>The level in force: the run's own when one is set, else the stored one.</summary>
    private static bool IsHighNow => QualitySettings.RunLevel is { } run ? run == Quality.High : IsHighQuality;

    protected override void Start()
    {
        if (WasQualityEstablished || QualitySettings.RunLevel is not null)
        {
            SetupQuality();
            SubscribeToSceneLoads();
        }
        else
        {
            androidQualityTest = new AndroidQualityTest(this);
            onEstablished = OnQualityEstablished;
            androidQualityTest.QualityEstablished.AddListener(onEstablished);
        }
        UpdateFaces();
    }

    protected override void OnDestroy()
    {
        if (subscribedToLoads && onSceneLoaded is not null) World.Current?.Scenes.SceneLoaded.RemoveListener(onSceneLoaded);
        subscribedToLoads = false;
        if (androidQualityTest is not null && onEstablished is not null) androidQualityTest.QualityEstablished.RemoveListener(onEstablished);
    }

    /// <summary>Bound to the settings' quality button: the other level, at once.</summary>
    public void ChangeQuality()
    {
        bool high = IsHighNow;
        QualitySettings.RunLevel = null;
        IsHighQuality = !high;
        SetupQuality();
    }

    public void SetQuality(Quality quality)
    {
        QualitySettings.RunLevel = null;
        IsHighQuality = quality == Quality.High;
        SetupQuality();
    }

    /// <summary>Applies the stored level: the button's faces, the light's shadows and the level the window reads.</summary>
    public void SetupQuality()
    {
        bool high = IsHighNow;
        UpdateFaces();
        QualitySettings.Level = high ? Quality.High : Quality.Low;
        if (!directionalLight.IsAlive()) directionalLight = Object.FindFirstObjectByType<SceneLight>();
        if (directionalLight is not null) directionalLight.shadows = high ? LightShadows.Soft : LightShadows.None;
    }

    private void UpdateFaces()
    {
        bool high = IsHighNow;
        if (HQOnImg.IsAlive()) HQOnImg.SetActive(high);
        if (HQOffImg.IsAlive()) HQOffImg.SetActive(!high);
    }

    private void OnQualityEstablished(Quality quality)
    {
        Log.Info("Quality established");
        WasQualityEstablished = true;
        androidQualityTest = null;
        SubscribeToSceneLoads();
    }

    private void SubscribeToSceneLoads()
    {
        var scenes = World.Current?.Scenes;
        if (subscribedToLoads || scenes is null) return;
        onSceneLoaded ??= (_, _) => SetupQuality();
        scenes.SceneLoaded.AddListener(onSceneLoaded);
        subscribedToLoads = true;
    }
}
