namespace Shredline.Game.Content;

/// <summary>
/// The data assets the game needs before its first scene, loaded once at start-up. A missing or
/// unreadable asset stops the start with an <see cref="AssetLoadException"/> that names the file.
/// </summary>
public static partial class GameContent
{
    private static InformationsAboutLevels? levels;

    public static InformationsAboutLevels Levels => levels ?? throw new InvalidOperationException("Game content is not loaded; call GameContent.Load first.");

    public static bool IsLoaded { get; private set; }

    /// <summary>Loads every start-up asset; throws <see cref="AssetLoadException"/> for the first one that fails.</summary>
    public static void Load()
    {
        levels = InformationsAboutLevels.Load();
        Shredline.CarSpeedData.CarSpeedData.GetDefaultCarSpeedData();
        LoadEconomy();
        LoadMore();
        IsLoaded = true;
    }

    /// <summary>Further assets of the subsystems (the gearbox tuning, the price curve, ...).</summary>
    static partial void LoadMore();
}
