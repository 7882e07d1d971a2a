using Shredline.Game.Content;
using Shredline.Game.Core;
namespace Shredline.Game.Services;

/// <summary>
/// What the desktop's own ads promote: a map or a car the player has not reached yet, taken in turn
/// from the ones still ahead; once everything is reached, the player's current map.
/// </summary>
public sealed record PromoCard(PromoCard.Subject Kind, string Name, MapInfo? Map, CarTemplate? Car)
{
    public enum Subject { Map, Car, Everything }

    /// <summary>The title of the full card.</summary>
    public string Title => GameTexts.Get(Kind switch
    {
        Subject.Map => GameTexts.PromoMapTitle,
        Subject.Car => GameTexts.PromoCarTitle,
        _ => GameTexts.PromoAllTitle,
    });

    /// <summary>The line under the title, naming the map or car.</summary>
    public string Body => GameTexts.Format(Kind switch
    {
        Subject.Map => GameTexts.PromoMapBody,
        Subject.Car => GameTexts.PromoCarBody,
        _ => GameTexts.PromoAllBody,
    }, Name.ToUpperInvariant());

    /// <summary>The one line of a banner.</summary>
    public string BannerLine => GameTexts.Format(Kind switch
    {
        Subject.Map => GameTexts.PromoBannerMap,
        Subject.Car => GameTexts.PromoBannerCar,
        _ => GameTexts.PromoAllBody,
    }, Name.ToUpperInvariant());

    /// <summary>The turn-th promo among what is still ahead (maps first, then cars, then round again).</summary>
    public static PromoCard Pick(int turn)
    {
        var maps = GameContent.Maps.All;
        var cars = GameContent.Cars;
        int highestMap = PrefsX.GetInt(PrefsKeys.HighestUnlockedLevel, 0, 0, Math.Max(0, maps.Count - 1));
        int lastCar = PrefsX.GetInt(PrefsKeys.LastUnlockedCar, 0, 0, Math.Max(0, cars.Count - 1));
        int mapsAhead = Math.Max(0, maps.Count - 1 - highestMap);
        int carsAhead = Math.Max(0, cars.Count - 1 - lastCar);
        int ahead = mapsAhead + carsAhead;
        if (ahead == 0)
        {
            var current = maps.Count == 0 ? null : GameContent.Maps.FindOrFirst(Levels.Instance?.CurrentLevelName);
            return new PromoCard(Subject.Everything, current?.Name ?? "", current, null);
        }
        int i = (int)((uint)turn % (uint)ahead);
        if (i < mapsAhead)
        {
            var map = maps[highestMap + 1 + i];
            return new PromoCard(Subject.Map, map.Name, map, null);
        }
        var car = cars[lastCar + 1 + (i - mapsAhead)];
        return new PromoCard(Subject.Car, car.Name, null, car);
    }
}
