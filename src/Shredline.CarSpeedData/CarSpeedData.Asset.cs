using System.Text.Json;
using System.Text.Json.Serialization;
using Shredline.Engine;

namespace Shredline.CarSpeedData;

// Loading, saving and authoring of the tuning asset. None of this runs per frame.
public sealed partial class CarSpeedData
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyFields = true,
        IgnoreReadOnlyProperties = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The shared tuning object, loaded once per run of the game from the asset "CarSpeedData"
    /// (assets/CarSpeedData.json beside the program). Every call in a run returns the same object; its
    /// shift bonuses change during play, so a new run (a new host in the same process) loads it afresh.
    /// </summary>
    /// <exception cref="AssetLoadException">The asset is missing or unreadable; the message names the file.</exception>
    public static CarSpeedData GetDefaultCarSpeedData()
    {
        var run = GearboxRun.Current;
        return run.defaultData ??= Load(AssetName);
    }

    /// <summary>Loads a tuning asset by name from the assets folder (<see cref="Assets.Root"/>).</summary>
    /// <exception cref="AssetLoadException">The asset is missing or unreadable; the message names the file.</exception>
    public static CarSpeedData Load(string assetName)
    {
        string path = Assets.PathOf(assetName);
        return FromJson(Assets.ReadText(assetName), path);
    }

    /// <summary>Loads a tuning file from a path.</summary>
    /// <exception cref="AssetLoadException">The file is missing or unreadable; the message names it.</exception>
    public static CarSpeedData LoadFromFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AssetLoadException(path, e.Message, e);
        }
        return FromJson(text, path);
    }

    /// <summary>Reads a tuning object from JSON text; sourcePath names the file in error messages.</summary>
    /// <exception cref="AssetLoadException">The text is not a valid tuning object.</exception>
    public static CarSpeedData FromJson(string json, string sourcePath)
    {
        CarSpeedData? data;
        try
        {
            data = JsonSerializer.Deserialize<CarSpeedData>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(sourcePath, "not a valid gearbox tuning file: " + e.Message, e);
        }
        if (data is null) throw new AssetLoadException(sourcePath, "the file holds no tuning object");
        var problems = data.FindProblems();
        if (problems.Count > 0) throw new AssetLoadException(sourcePath, string.Join("; ", problems));
        return data;
    }

    /// <summary>The authored fields as JSON (the format of the shipped asset).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>What makes this object unusable in play (empty when it is sound).</summary>
    public List<string> FindProblems()
    {
        var problems = new List<string>();
        void Finite(string name, float v)
        {
            if (!float.IsFinite(v)) problems.Add($"{name} is not a finite number");
        }

        Finite(nameof(multiplier), multiplier);
        Finite(nameof(baseEnemyGearDelay), baseEnemyGearDelay);
        Finite("deltaEnemyDelay.min", deltaEnemyDelay.min);
        Finite("deltaEnemyDelay.max", deltaEnemyDelay.max);
        Finite(nameof(howEarlyPlayerCanChangeGear), howEarlyPlayerCanChangeGear);
        Finite(nameof(perfectDelta), perfectDelta);
        Finite(nameof(goodDelta), goodDelta);
        Finite(nameof(VeryEarlyADM), VeryEarlyADM);
        Finite(nameof(EarlyADM), EarlyADM);
        Finite(nameof(PerfectADM), PerfectADM);
        Finite(nameof(GoodADM), GoodADM);
        Finite(nameof(LateADM), LateADM);
        Finite(nameof(EnemyAccelerationBonus), EnemyAccelerationBonus);
        if (deltaEnemyDelay.min > deltaEnemyDelay.max) problems.Add("deltaEnemyDelay.min is above deltaEnemyDelay.max");
        Finite(nameof(enemyGearDelayShortensAbove), enemyGearDelayShortensAbove);
        if (!(enemyGearDelayPerAcceleration >= 0f && float.IsFinite(enemyGearDelayPerAcceleration))) problems.Add($"{nameof(enemyGearDelayPerAcceleration)} must be a finite number of 0 or more");
        if (_innerCircleSprites is null) problems.Add($"{InnerCircleSprites.AssetName} is missing");
        if (_upperArcImages is null) problems.Add($"{nameof(_upperArcImages)} is missing");

        SpeedAndMultiplier?[] authored = [gear0, gear1, gear2, gear3, gear4, gear5, gear6];
        for (int i = 0; i < authored.Length; i++)
        {
            var g = authored[i];
            string n = "gear" + i;
            if (g is null)
            {
                problems.Add($"{n} is missing");
                continue;
            }
            Finite(n + ".acceleration", g.acceleration);
            Finite(n + ".EarlySpeed", g.EarlySpeed);
            Finite(n + ".OptimalSpeed", g.OptimalSpeed);
            Finite(n + ".GoodSpeed", g.GoodSpeed);
            Finite(n + ".LateSpeed", g.LateSpeed);
            Finite(n + ".MaxSpeed", g.MaxSpeed);
            Finite(n + ".earlyDelta", g.earlyDelta);
            Finite(n + ".perfectDelta", g.perfectDelta);
            Finite(n + ".goodDelta", g.goodDelta);
            // The pitch divides by OptimalSpeed and by MaxSpeed - OptimalSpeed; the meter by MaxSpeed.
            if (!(g.OptimalSpeed > 0f)) problems.Add($"{n}.OptimalSpeed must be above 0");
            if (!(g.MaxSpeed > g.OptimalSpeed)) problems.Add($"{n}.MaxSpeed must be above its OptimalSpeed");
            if (g.EarlySpeed < 0f || g.EarlySpeed > g.OptimalSpeed) problems.Add($"{n}.EarlySpeed must lie between 0 and its OptimalSpeed");
        }
        return problems;
    }

    /// <summary>
    /// The authoring derivation, run when the tuning data is edited (never in play): every gear's
    /// optimal speed becomes the previous gear's top speed, every top speed (but the launch gear's,
    /// set by hand) becomes <see cref="multiplier"/> × its optimal speed, and the stored early, good
    /// and late speeds are filled in. Gears with <see cref="SpeedAndMultiplier.CanValidate"/> clear
    /// are left as they are.
    /// </summary>
    public void DeriveGearSpeeds()
    {
        BuildGears();
        for (int i = 0; i < gears.Length - 1; i++)
        {
            var x = gears[i];
            var y = gears[i + 1];
            if (x.CanValidate)
            {
                if (i > 0) x.MaxSpeed = x.OptimalSpeed * multiplier;
                x.EarlySpeed = CalculateCurrentEarlySpeed(i);
                x.GoodSpeed = CalculateCurrentGoodSpeed(i);
                x.LateSpeed = CalculateCurrentLateSpeed(i);
            }
            if (y.CanValidate)
            {
                y.OptimalSpeed = x.MaxSpeed;
                if (i + 1 == gears.Length - 1)
                {
                    y.MaxSpeed = y.OptimalSpeed * multiplier;
                    // The last gear's early margin takes the previous gear's own delta.
                    y.EarlySpeed = y.OptimalSpeed - y.MaxSpeed * (howEarlyPlayerCanChangeGear + x.earlyDelta) / 100f;
                    y.GoodSpeed = CalculateCurrentGoodSpeed(i + 1);
                    y.LateSpeed = CalculateCurrentLateSpeed(i + 1);
                }
            }
        }
    }
}
