/*
 * Covers reading a gearbox tuning file, from the errors for bad files to the object a good one
 * yields, and the derivation that fills in gear speeds. Each test case works in its own temporary
 * folder, made by the constructor and deleted by Dispose. Good and nearly good files come from
 * ShippedTuning as JSON text, so the tests do not depend on the asset on disk.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

public class TuningAssetTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time out of each other's folder, since
    /// xUnit builds a new instance for each case.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shredline-gearbox-" + Guid.NewGuid().ToString("N"));

    public TuningAssetTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Recursive, because the tests leave their JSON files in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string ShippedJson() => ShippedTuning.Create().ToJson();

    /// <summary>
    /// The edited cases search for exact JSON text, spacing included. If the serializer's format or
    /// a shipped value changes, Replace finds nothing, the file stays valid and the case fails
    /// because nothing is thrown. The top speed case relies on 30 being gear0's MaxSpeed alone, and
    /// lowers it to 5, under the optimal 16.5. In the null gear case the old gear object is left
    /// under an unknown name, and that name is what the error must mention.
    /// </summary>
    public static TheoryData<string, string?, string> BadFiles => new()
    {
        // case, file content (null: no file), expected part of the message
        { "missing", null, "Could not find" },
        { "empty", "", "not a valid gearbox tuning file" },
        { "truncated", "{ \"multiplier\": 1.3,", "not a valid gearbox tuning file" },
        { "not an object", "[1, 2]", "not a valid gearbox tuning file" },
        { "unknown field", "{ \"multiplyer\": 1.3 }", "multiplyer" },
        { "text for a number", "{ \"PerfectADM\": \"lots\" }", "not a valid gearbox tuning file" },
        { "null gear", ShippedJson().Replace("\"gear3\": {", "\"gear3\": null, \"unused\": {"), "unused" },
        { "gear set to null", "{ \"gear3\": null }", "gear3 is missing" },
        { "top below optimal", ShippedJson().Replace("\"MaxSpeed\": 30,", "\"MaxSpeed\": 5,"), "gear0.MaxSpeed must be above its OptimalSpeed" },
        { "fresh defaults", "{}", "gear1.OptimalSpeed must be above 0" },
        { "inverted delay range", ShippedJson().Replace("\"min\": -0.5,", "\"min\": 1.5,"), "deltaEnemyDelay.min is above deltaEnemyDelay.max" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_unreadable_tuning_file_fails_naming_the_file(string name, string? content, string reason)
    {
        string path = Path.Combine(dir, name + ".json");
        // A null content writes nothing, so the load meets a path that does not exist.
        if (content is not null) File.WriteAllText(path, content);

        var e = Assert.Throws<AssetLoadException>(() => CarSpeedData.LoadFromFile(path));

        Assert.Contains(path, e.Message);
        Assert.Equal(path, e.AssetPath);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Loading_by_name_reads_the_assets_folder_and_names_the_file_it_missed()
    {
        using (Assets.UseRoot(dir))
        {
            // The same call fails first and succeeds once the file is there, so a failed load must
            // not be remembered.
            var e = Assert.Throws<AssetLoadException>(() => CarSpeedData.Load(CarSpeedData.AssetName));
            Assert.Contains(Path.Combine(dir, "CarSpeedData.json"), e.Message);

            File.WriteAllText(Path.Combine(dir, "CarSpeedData.json"), ShippedJson());
            Assert.Equal(30f, CarSpeedData.Load(CarSpeedData.AssetName).gear1.OptimalSpeed);
        }
    }

    [Fact]
    public void A_loaded_object_shares_its_gears_and_starts_both_cars_in_the_launch_gear()
    {
        // Set away from zero so that the zeros below prove that loading resets these static
        // indexes. Loading tuning data in the middle of a race would therefore send both cars back
        // to the launch gear.
        CarSpeedData.PlayerCurrentGearIndex = 5;
        CarSpeedData.EnemyCurrentGearIndex = 3;

        var d = CarSpeedData.FromJson(ShippedJson(), "test");

        Assert.Equal(0, CarSpeedData.PlayerCurrentGearIndex);
        Assert.Equal(0, CarSpeedData.EnemyCurrentGearIndex);
        Assert.Equal(7, d.gears.Length);
        Assert.Same(d.gear0, d.gears[0]);
        Assert.Same(d.gear6, d.gears[6]);
        Assert.Equal("speedometer_disc_green", d._innerCircleSprites.green);
        Assert.Equal(ShippedJson(), d.ToJson());
    }

    [Fact]
    public void Derivation_chains_the_gears_and_fills_in_the_stored_zones()
    {
        var d = new CarSpeedData { multiplier = 2f, howEarlyPlayerCanChangeGear = 10f, perfectDelta = 10f, goodDelta = 10f };
        d.gear0.OptimalSpeed = 5f;
        d.gear0.MaxSpeed = 10f;
        d.gear5.earlyDelta = 5f; // the last gear's early margin takes its predecessor's delta
        d.gear3.CanValidate = false;
        d.gear3.OptimalSpeed = 33f;
        d.gear3.MaxSpeed = 44f;

        d.DeriveGearSpeeds();

        // launch gear: top kept, zones filled in
        Assert.Equal(10f, d.gear0.MaxSpeed);
        // Margins are percentages of the gear's own MaxSpeed. With 10 % of 10, early is 5 - 1 = 4,
        // good is 5 + 1 = 6, and late adds the good delta on top for 7.
        Assert.Equal((4f, 6f, 7f), (d.gear0.EarlySpeed, d.gear0.GoodSpeed, d.gear0.LateSpeed));
        // gear 1: optimal = launch top, top = 2 x optimal
        Assert.Equal((10f, 20f), (d.gear1.OptimalSpeed, d.gear1.MaxSpeed));
        Assert.Equal((8f, 12f, 14f), (d.gear1.EarlySpeed, d.gear1.GoodSpeed, d.gear1.LateSpeed));
        Assert.Equal((20f, 40f), (d.gear2.OptimalSpeed, d.gear2.MaxSpeed));
        // gear 3 is hand-set and left alone; gear 4 follows its hand-set top
        Assert.Equal((33f, 44f, 0f), (d.gear3.OptimalSpeed, d.gear3.MaxSpeed, d.gear3.EarlySpeed));
        Assert.Equal((44f, 88f), (d.gear4.OptimalSpeed, d.gear4.MaxSpeed));
        Assert.Equal((176f, 352f), (d.gear6.OptimalSpeed, d.gear6.MaxSpeed));
        // The early margin is the global 10 % plus gear 5's delta of 5 %, so 176 - 52.8 = 123.2.
        // The tolerance of three decimals absorbs float rounding.
        Assert.Equal(176f - 352f * 0.15f, d.gear6.EarlySpeed, 3);
        Assert.Equal(176f + 35.2f, d.gear6.GoodSpeed, 3);
        Assert.Equal(176f + 70.4f, d.gear6.LateSpeed, 3);
    }
}
