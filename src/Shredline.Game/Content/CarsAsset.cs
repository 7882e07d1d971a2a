/*
 * Turns the car asset into an array of CarTemplate objects whose index is the car's place in the
 * file. Load opens the named asset and hands its root node to Read, which can also be given a node
 * directly. Read goes through the entries once, building a template from each entry's four groups
 * and checking its name against the cars already stored. Sizes that must not be zero go through
 * Positive. The first bad value throws, so a caller gets either the whole array or an exception.
 */
using Shredline.Game.Track;

namespace Shredline.Game.Content;

/// <summary>
/// Reads the car asset: <c>{ "cars": [ { "name", "look", "proportions", "stunt", "garage" }, ... ] }</c>,
/// the cars in car order. A bad entry throws an <see cref="AssetLoadException"/> naming the file and field.
/// </summary>
public static class CarsAsset
{
    public const string AssetName = "Cars";

    public static CarTemplate[] Load(string name = AssetName) => Read(AssetNode.Open(name));

    public static CarTemplate[] Read(AssetNode root)
    {
        var items = root["cars"].Items(minCount: 1);
        var cars = new CarTemplate[items.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var c = items[i];
            var look = c["look"];
            var size = c["proportions"];
            var stunt = c["stunt"];
            var garage = c["garage"];
            var car = new CarTemplate
            {
                Name = c["name"].String(),
                Body = look["body"].Color(),
                Accent = look["accent"].Color(),
                Cabin = look["cabin"].Color(),
                Tyre = look["tyre"].Color(),
                Rim = look["rim"].Color(),
                Spoiler = look["spoiler"].Bool(),
                Stripes = look["stripes"].Bool(),
                Length = Positive(size["length"]),
                Width = Positive(size["width"]),
                BodyHeight = Positive(size["bodyHeight"]),
                RideHeight = size["rideHeight"].Float(0f),
                CabinLength = Positive(size["cabinLength"]),
                CabinHeight = Positive(size["cabinHeight"]),
                CabinOffset = size["cabinOffset"].Float(),
                WheelRadius = Positive(size["wheelRadius"]),
                WheelWidth = Positive(size["wheelWidth"]),
                WheelBase = Positive(size["wheelBase"]),
                StuntAxis = stunt["axis"].Enum<CarParameters.StuntRotationAxis>(),
                PivotHeight = stunt["pivotHeight"].Float(0f),
                EnginePower = garage["enginePower"].Int(0),
                BoostPower = garage["boostPower"].Int(0),
                IsBigCar = garage["isBigCar"].Bool(),
                MinutesToUnlock = garage["minutesToUnlock"].Int(0),
            };
            // Only the cars before this one are filled in, so the search stops at i and the first
            // car has nothing to compare. Case is ignored: "Comet" at 0 and "comet" at 2 fail at
            // entry 2, naming cars[0].
            for (int j = 0; j < i; j++)
                if (string.Equals(cars[j].Name, car.Name, StringComparison.OrdinalIgnoreCase))
                    throw c["name"].Error($"'{car.Name}' is also the name of cars[{j}]");
            cars[i] = car;
        }
        return cars;
    }

    private static float Positive(AssetNode n)
    {
        float f = n.Float(0f);
        // Exactly 0 is refused too; rideHeight, which may be 0, is therefore read without this
        // helper.
        if (f <= 0f) throw n.Error("must be above 0");
        return f;
    }
}
