/*
 * Keeps the gearbox asset in the repository equal to what ShippedTuning.Create derives, and checks
 * the asset as the game loads it. The first test compares text and, when the environment switch is
 * set to 1, rewrites the file beforehand; the second loads the default data and checks its gear
 * count, flags and zone order.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>The shipped tuning asset is the authoring derivation of <see cref="ShippedTuning"/>.</summary>
public class ShippedTuningTests
{
    private const string WriteSwitch = "SHREDLINE_WRITE_ASSETS";

    /// <summary>
    /// Climbs from the test binaries' folder to the one holding Shredline.sln, so the source asset
    /// is read and rewritten, not a copy beside the binaries.
    /// </summary>
    internal static string RepositoryAssetPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shredline.sln")))
                return Path.Combine(dir.FullName, "assets", CarSpeedData.AssetName + ".json");
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Shipped_asset_is_the_derivation_of_the_tuning_source()
    {
        string expected = ShippedTuning.Create().ToJson();
        string path = RepositoryAssetPath();
        if (Environment.GetEnvironmentVariable(WriteSwitch) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, expected + "\n");
        }
        Assert.True(File.Exists(path), $"{path} is missing; run this test with {WriteSwitch}=1 to write it.");
        // The file's line endings are brought to the platform's and its final newline is trimmed,
        // so only a difference in content fails, not how the file was checked out.
        Assert.True(expected == File.ReadAllText(path).TrimEnd().ReplaceLineEndings("\n").Replace("\n", Environment.NewLine),
            $"{path} differs from the tuning source; run this test with {WriteSwitch}=1 to rewrite it.");
    }

    [Fact]
    public void Shipped_asset_loads_by_name_once_per_process_and_is_sound()
    {
        var data = CarSpeedData.GetDefaultCarSpeedData();
        Assert.Same(data, CarSpeedData.GetDefaultCarSpeedData());
        Assert.Empty(data.FindProblems());
        Assert.Equal(7, data.PlayerGearsAmount);
        Assert.False(data.TakeAccelerationFromSlider);
        Assert.False(data.displayGearChangingLogs);

        // The chain of the derivation: each optimal speed is the previous top speed, and the zones
        // of every gear are in order.
        for (int i = 1; i < data.gears.Length; i++)
        {
            var g = data.gears[i];
            // Compared exactly, with no tolerance: gear 1 tops out at 30 * 1.4 = 42, and gear 2
            // must store that same float as its optimal speed.
            Assert.Equal(data.gears[i - 1].MaxSpeed, g.OptimalSpeed);
            Assert.True(g.EarlySpeed < g.OptimalSpeed && g.OptimalSpeed < g.GoodSpeed && g.GoodSpeed < g.LateSpeed && g.LateSpeed < g.MaxSpeed, "zones of gear " + i);
        }
        var launch = data.gear0;
        Assert.True(launch.EarlySpeed < launch.OptimalSpeed && launch.LateSpeed < launch.MaxSpeed);
    }
}
