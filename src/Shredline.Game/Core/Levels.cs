using Shredline.Game.Content;
using Shredline.Game.Hosting;
using Shredline.Game.UI;

namespace Shredline.Game.Core;

/// <summary>
/// The maps, the current one (stored by name) and the highest unlocked one, and the ways to go on:
/// reload on the same map, go to the next map, or switch to a chosen unlocked map.
/// </summary>
public sealed class Levels : Singleton<Levels>
{
    public const string CurrentLevelNameKey = "CurrentLevelName";

    public InformationsAboutLevels? levelsInfos;
    /// <summary>The maps in order, from the map assets; a map's index is its position here.</summary>
    public string[] levelNames = (string[])GameContent.Maps.Names.Clone();
    private string? currentLevelName;

    /// <summary>Index of the current map; worked out from the stored name the first time.</summary>
    public static int CurrentLevel
    {
        get
        {
            var run = GameSession.Current;
            if (run.currentLevel == -1 && Instance is { } levels) run.currentLevel = levels.GetCurrentLevelIndex();
            return run.currentLevel;
        }
        set => GameSession.Current.currentLevel = value;
    }

    /// <summary>
    /// A map chosen for this run only (the --map option): it is played without being stored as the
    /// current map and without unlocking maps, until the game itself moves on to another map.
    /// </summary>
    public static string? RunMap
    {
        get => GameSession.Current.runMap;
        set
        {
            var run = GameSession.Current;
            run.runMap = value;
            run.currentLevel = -1;
        }
    }

    public string CurrentLevelName
    {
        get => currentLevelName ??= RunMap ?? Prefs.GetString(CurrentLevelNameKey, "none");
        set
        {
            currentLevelName = value;
            if (RunMap is { } runMap)
            {
                if (value == runMap) return;
                GameSession.Current.runMap = null;
            }
            Prefs.SetString(CurrentLevelNameKey, value);
        }
    }

    public void SaveCurrentLevelName(string value) => CurrentLevelName = value;

    public InformationsAboutLevels? LevelsInfos => levelsInfos;

    public LevelInfo? GetCurrentLevelInfo()
    {
        int i = CurrentLevel;
        return levelsInfos is not null && i >= 0 && i < levelsInfos.allLevels.Length ? levelsInfos.allLevels[i] : null;
    }

    /// <summary>Index of the stored map name; a name that is not a map counts as the first map.</summary>
    public int GetCurrentLevelIndex()
    {
        int i = Array.IndexOf(levelNames, CurrentLevelName);
        return i >= 0 ? i : 0;
    }

    public int GetNextLevelIndex() => GetCurrentLevelIndex() + 1;

    public void UpdateCurrentLevelNumber() => CurrentLevel = GetCurrentLevelIndex();

    public bool IsLevelExist(int levelNumber) => levelNumber < levelNames.Length;

    public bool IsNextLevelExist() => GetCurrentLevelIndex() + 1 < levelNames.Length;

    public static bool IsLevelUnlocked(int index) => Prefs.GetInt(PrefsKeys.HighestUnlockedLevel, 0) >= index;

    public static bool IsLevelAvailableToUnlock(int currentLevelIndex, int highestUnlockedLevel, int dummyBeatWinDistance) =>
        currentLevelIndex == highestUnlockedLevel;

    public bool ShouldUnlockNextLevel() => GetCurrentLevelIndex() == Prefs.GetInt(PrefsKeys.HighestUnlockedLevel, 0);

    public void UnlockNextLevel() => Prefs.SetInt(PrefsKeys.HighestUnlockedLevel, GetCurrentLevelIndex() + 1);

    public bool IsNextLevelUnlockedAndExist()
    {
        if (!ShouldUnlockNextLevel()) return false;
        UnlockNextLevel();
        return true;
    }

    protected override void Awake()
    {
        var loading = Loading.Instance;
        if (CurrentLevelName == "none")
        {
            CurrentLevel = 0;
            if (loading is null) Log.Error("Canvas for bonuses is no active");
            LoadMapScene(loading, levelNames[0]);
            CurrentLevelName = levelNames[0];
        }
        else
        {
            if (Array.IndexOf(levelNames, CurrentLevelName) < 0)
            {
                Log.Warning($"Stored map '{CurrentLevelName}' is not a map; starting on {levelNames[0]}.");
                CurrentLevelName = levelNames[0];
            }
            UpdateCurrentLevelNumber();
            LoadMapScene(loading, CurrentLevelName);
            CurrentLevelName = CurrentLevelName;
        }
    }

    protected override void Start()
    {
        if (RunMap is not null) return;
        int index = Array.IndexOf(levelNames, CurrentLevelName);
        if (Prefs.GetInt(PrefsKeys.HighestUnlockedLevel, 0) < index) Prefs.SetInt(PrefsKeys.HighestUnlockedLevel, index);
    }

    /// <summary>Unloads the current map's scene and loads the named one; the stored name stays.</summary>
    public void LoadLevel(string levelName)
    {
        var loading = Loading.Instance;
        loading?.UnloadScene(CurrentLevelName);
        LoadMapScene(loading, levelName);
    }

    /// <summary>Switches the scenery to map levelNumber (counting from 1) without reloading the game scene.</summary>
    public void LoadLevel(int levelNumber)
    {
        int n = levelNumber - 1;
        if (n < 0 || n >= levelNames.Length) return;
        CurrentLevel = n;
        var loading = Loading.Instance;
        loading?.UnloadScene(CurrentLevelName);
        LoadMapScene(loading, levelNames[n]);
        CurrentLevelName = levelNames[n];
        MapChanged.Invoke();
    }

    /// <summary>Goes on to the next map (after the last comes the first) and reloads the game scene.</summary>
    public void LoadNextLevel()
    {
        int i = GetCurrentLevelIndex();
        int next = i + 1 < levelNames.Length ? i + 1 : 0;
        var loading = Loading.Instance;
        loading?.UnloadScene(CurrentLevelName);
        LoadMapScene(loading, levelNames[next]);
        CurrentLevelName = levelNames[next];
        UpdateCurrentLevelNumber();
        FinishLevelPanelController.Instance?.HideNow();
        GameController.ReloadGameScene();
        MapChanged.Invoke();
    }

    /// <summary>Plays the same map again: reloads the game scene (at the end of this frame) and flushes the store.</summary>
    public void ReloadLevel()
    {
        LoadLevel(CurrentLevelName);
        GameController.ReloadGameScene();
        UpdateCurrentLevelNumber();
        FinishLevelPanelController.Instance?.HideNow();
        Prefs.Save();
        MapChanged.Invoke();
    }

    /// <summary>Raised after a map change or reload was asked for (the opponent's name and the sound settings follow it).</summary>
    public readonly GameEvent MapChanged = new(nameof(MapChanged));

    private static void LoadMapScene(Loading? loading, string name)
    {
        if (loading is not null) loading.LoadScene(name);
        else GameHost.Current?.Scenes.LoadSceneAsync(name);
    }
}
