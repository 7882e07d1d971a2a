/*
 * Tests the JSON content assets from three sides: shipped files load with known values, a copy
 * with one damaged field is refused by an error that names the file and field, and an edited copy
 * changes what the loaders return. The damage tests call CopyShipped, Edit and LoadCopy in that
 * order, so the copy must exist before a field is rewritten and the matching reader runs on it.
 * All edits land in a temporary folder that belongs to one test instance and goes away in Dispose,
 * while the shipped files are only read.
 */
using System.Text.Json.Nodes;
using Shredline.Game.Content;
using Shredline.Render;

namespace Shredline.Tests.Game;

/// <summary>
/// The content assets (maps, cars, track pieces, texts): the shipped ones load, a broken one names its
/// file and the field at fault, and an edit of an asset alone changes what the game and window use.
/// </summary>
public sealed class ContentAssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own folder and an edit cannot leak into the next row.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("shredline-content-").FullName;

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file that is still held open leaves a stray temp
        // folder behind instead of failing a test that has already passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Shipped_content_loads_with_the_maps_cars_and_pieces_in_their_order()
    {
        var maps = MapCatalog.Load();
        Assert.Equal(new[] { "Woods", "Dunes", "Highway", "Town" }, maps.Names);
        // The distances are compared as a sequence, so they must follow the same map order as the
        // names above.
        Assert.Equal(new[] { 1000, 1500, 2000, 2500 }, InformationsAboutLevels.From(maps).allLevels.Select(l => l.distanceToWin));
        Assert.Equal(new[] { SceneryKind.Woods, SceneryKind.Dunes, SceneryKind.Highway, SceneryKind.Town }, maps.All.Select(m => m.Scenery));

        var cars = CarsAsset.Load();
        Assert.Equal(new[] { "Comet", "Bolt", "Mirage", "Tundra", "Viper", "Hauler", "Goliath" }, cars.Select(c => c.Name));
        Assert.Equal(0, cars[0].MinutesToUnlock);
        // Index 6 is the last of the seven cars. The tuple compares RideHeight exactly, which
        // works because the expected value is the same float literal 0.55f and no arithmetic is
        // involved.
        Assert.Equal((true, 5, 5, 0.55f), (cars[6].IsBigCar, cars[6].EnginePower, cars[6].BoostPower, cars[6].RideHeight));

        var tiles = TilesAsset.Load();
        Assert.Equal(8, tiles.Designs.Length);
        // The asset names pieces in sceneTiles, while the loaded array holds numbers 0 to 7 that
        // fit the eight designs. Its 14 entries repeat some pieces: 0 stands there three times,
        // and 1, 4, 6 and 7 twice each.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0, 4, 1, 6, 7, 0 }, tiles.SceneTiles);

        // There is no result to assert: a fault would surface as a thrown exception and fail the
        // test.
        SceneryLayout.Check(SceneryRules.Load());

        var texts = TextTable.Load();
        // A text that comes back equal to its own key is treated as absent, so this loop proves
        // that the default language covers each key the game lists.
        foreach (var (key, _) in GameTexts.Keys) Assert.NotEqual(key, texts.Get(null, key));
        Assert.Equal("TAP TO PLAY", texts.Get(null, GameTexts.TapToPlay));
    }

    [Fact]
    public void The_game_scene_and_the_window_read_the_same_map_asset()
    {
        using var g = new GameFixture();
        // The map is loaded over several frames, so the scene has to run for a while before its
        // MapEnvironment is looked up.
        g.Seconds(1);
        var levels = Levels.Instance!;
        Assert.Equal(GameContent.Maps.Names, levels.levelNames);
        var env = EngineObject.FindFirstObjectByType<MapEnvironment>()!;
        // Same rather than Equal: the scene must hold the very object from the shared catalog, not
        // a second reading of the file with equal values.
        Assert.Same(GameContent.Maps.Find(env.MapName), env.Map);

        var look = MapLook.ForMap(env.MapName);
        // The window's look uses Raylib colours, so they are converted to the engine's Color
        // before the two sides are compared.
        Assert.Equal(env.Map!.Palette.Road, FromRaylib(look.Asphalt));
        Assert.Equal(env.Map.Palette.SkyTop, FromRaylib(look.SkyTop));
        Assert.Equal(env.Map.Scenery, look.Scenery);
    }

    /// <summary>
    /// Each row makes a single change to shipped content, so its indices and clashes lean on
    /// shipped values: order 1 fails for Woods only because Dunes already has 1. The expected text
    /// is matched as a part of the message, which lets a row stop early, as in "out of range 1..".
    /// Ramp triggers are reported as positions within the piece: the value 200 appears as z = 410
    /// because 210 is added to it first. The reported field can differ from the edited one, as when
    /// changing side faults yaw.
    /// </summary>
    public static TheoryData<string, string, string?, string> BrokenAssets => new()
    {
        // file, field (dotted, [i] for items), new value as JSON (null removes the field), expected text
        { "maps/Woods.json", "palette.sky.top", "\"blue\"", "field 'palette.sky.top': expected a colour like \"#RRGGBB\", got \"blue\"" },
        { "maps/Woods.json", "distanceToWin", null, "field 'distanceToWin' is missing" },
        { "maps/Dunes.json", "distanceToWin", "0", "field 'distanceToWin': 0 is out of range 1.." },
        { "maps/Town.json", "scenery.kind", "\"Forest\"", "field 'scenery.kind': 'Forest' is not one of Woods, Dunes, Highway, Town" },
        { "maps/Highway.json", "scenery.density", "2", "field 'scenery.density': 2 is out of range 0..1" },
        { "maps/Woods.json", "palette.fog.far", "10", "field 'palette.fog.far': must be beyond fog.near" },
        { "maps/Woods.json", "palette.kerbs", "[\"#FFFFFF\"]", "field 'palette.kerbs': expected two colours, got 1" },
        { "maps/Woods.json", "palette.sun.direction", "[0, 1]", "field 'palette.sun.direction': expected [x, y, z], got 2 numbers" },
        { "maps/Woods.json", "name", "\"Forest\"", "field 'name': 'Forest' must match the file's name 'Woods'" },
        { "maps/Woods.json", "order", "1", "field 'order': 1 is also the order of 'Dunes'" },
        { "maps/Woods.json", "order", "7", "field 'order': 7 is out of range 0..3" },
        { "Cars.json", "cars[3].stunt.axis", "\"W\"", "field 'cars[3].stunt.axis': 'W' is not one of X, Y, Z" },
        { "Cars.json", "cars[0].proportions.wheelBase", "\"2.7\"", "field 'cars[0].proportions.wheelBase': expected a number, got \"2.7\"" },
        { "Cars.json", "cars[2].proportions.width", "0", "field 'cars[2].proportions.width': must be above 0" },
        { "Cars.json", "cars[6].garage.minutesToUnlock", null, "field 'cars[6].garage.minutesToUnlock' is missing" },
        { "Cars.json", "cars[4].garage.isBigCar", "1", "field 'cars[4].garage.isBigCar': expected true or false, got 1" },
        { "Cars.json", "cars[1].name", "\"comet\"", "field 'cars[1].name': 'comet' is also the name of cars[0]" },
        { "Cars.json", "cars", "[]", "field 'cars': needs at least 1 item, has 0" },
        { "Tiles.json", "pieces[2].points[1]", "[0, 0]", "field 'pieces[2].points[1]': expected [x, y, z], got 2 numbers" },
        { "Tiles.json", "pieces[0].points[2]", "[0, 0, 10]", "field 'pieces[0].points[2]': each point must lie further along +z than the one before" },
        { "Tiles.json", "sceneTiles[0]", "\"Loop\"", "field 'sceneTiles[0]': 'Loop' is not one of the pieces" },
        { "Tiles.json", "pieces[0].rampGroups.Set5", "[]", "field 'pieces[0].rampGroups.Set5': 'Set5' is not a ramp set" },
        { "Tiles.json", "pieces[1].rampGroups.Set1[0].ramps[0].type", "\"Huge\"", "field 'pieces[1].rampGroups.Set1[0].ramps[0].type': 'Huge' is not one of Normal, Medium, Big" },
        { "Tiles.json", "pieces[2].rampGroups.Set3[1].ramps[0].jumpCurve", null, "field 'pieces[2].rampGroups.Set3[1].ramps[0]': the Big ramp of piece 'LeftDrift' has no jump curve" },
        { "Tiles.json", "pieces[0].rampGroups.Set1[0].ramps[0].stuntTrigger", "200", "field 'pieces[0].rampGroups.Set1[0].ramps[0].stuntTrigger': piece 'Straight': the stunt trigger at z = 410 lies outside the piece (0..330)" },
        { "Tiles.json", "pieces[4].rampGroups.Set2[0].ramps[0].afterJumpTrigger", "400", "piece 'Hill': the after-jump trigger at z = 440 lies outside the piece (0..360)" },
        { "Tiles.json", "pieces[6].rampGroups.Set4[0].ramps[1].props[0].at", "[0, 0, 300]", "piece 'Dip': the PropStack at z = 425 lies outside the piece (0..337.5)" },
        { "Tiles.json", "pieces[7].rampGroups.Set1[0].ramps[0].jumpCurve[3]", "[0, 1, 2]", "piece 'Wave': each point of a jump curve must lie further along +z than the one before" },
        { "Scenery.json", "Woods[0].rules[1].pick.from[0][0]", "\"Baobab\"", "field 'Woods[0].rules[1].pick.from[0][0]': 'Baobab' is not a prop the window draws" },
        { "Scenery.json", "Town[0].rules[0].otherwise.prop", "\"Tower\"", "field 'Town[0].rules[0].otherwise.prop': 'Tower' is not a prop the window draws" },
        { "Scenery.json", "Dunes[0].rules[2].when[0].at", "[0, 3]", "field 'Dunes[0].rules[2].when[0].at[1]': 3 is out of range 0..2" },
        { "Scenery.json", "Highway[0].rules[0].yaw", "[0, 180]", "field 'Highway[0].rules[0].yaw': [left, right] needs a block with sides" },
        { "Scenery.json", "Woods[0].rules[0].pick.from[1][1]", "0.1", "field 'Woods[0].rules[0].pick.from[1][1]': the choices' bounds must rise" },
        { "Scenery.json", "Woods[0].rules[0].lateral", null, "field 'Woods[0].rules[0].lateral' is missing" },
        { "Scenery.json", "Town", null, "field 'Town' is missing" },
        { "Scenery.json", "Forest", "[]", "field 'Forest': 'Forest' is not a scenery kind" },
        { "Scenery.json", "motion", null, "field 'motion' is missing" },
        { "Scenery.json", "motion.Town", null, "field 'motion.Town' is missing" },
        { "Scenery.json", "motion.Forest", "[]", "field 'motion.Forest': 'Forest' is not a scenery kind" },
        { "Scenery.json", "motion.Woods[0].prop", "\"Baobab\"", "field 'motion.Woods[0].prop': 'Baobab' is not one of Windmill, WindPump, Turbine, SpinSign, Pinwheel, Flag" },
        { "Scenery.json", "motion.Town[1].side", "\"Middle\"", "field 'motion.Town[1].side': 'Middle' is not one of Left, Right, Both, Alternate" },
        { "Scenery.json", "motion.Dunes[0].every", "5", "field 'motion.Dunes[0].every': 5 is out of range 20.." },
        { "Scenery.json", "motion.Dunes[0].from", "-10", "field 'motion.Dunes[0].from': -10 is out of range 0.." },
        { "Scenery.json", "motion.Woods[1].chance", "1.5", "field 'motion.Woods[1].chance': 1.5 is out of range 0..1" },
        { "Scenery.json", "motion.Highway[0].lateral", null, "field 'motion.Highway[0].lateral' is missing" },
        { "Scenery.json", "motion.Woods[1].side", "\"Left\"", "field 'motion.Woods[1].yaw': [left, right] needs a placement on both sides" },
        { "Scenery.json", "motion.Town[0].scale", "{ \"base\": 0, \"span\": 1 }", "field 'motion.Town[0].scale': a prop's size must be above 0" },
        { "Scenery.json", "motion.Highway[1].speed", "5000", "field 'motion.Highway[1].speed': 5000 is out of range 0..1000" },
        { "Scenery.json", "motion.Dunes[2].tint", "\"orange\"", "field 'motion.Dunes[2].tint': expected a colour like \"#RRGGBB\", got \"orange\"" },
        { "Texts.json", "languages.en.NewRecord", null, "field 'languages.en.NewRecord' is missing" },
        { "Texts.json", "languages.en.Best", "\"BEST m\"", "field 'languages.en.Best': needs \"{0}\" where its value goes" },
        { "Texts.json", "languages.en.TapToPlai", "\"TAP\"", "field 'languages.en.TapToPlai': is not a text the game uses" },
        { "Texts.json", "defaultLanguage", "\"fr\"", "field 'defaultLanguage': 'fr' is not one of the languages (en)" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_names_its_file_and_the_field_at_fault(string file, string field, string? value, string expected)
    {
        string path = CopyShipped(file);
        Edit(path, field, value);

        // Only the load runs inside Throws. A wrong field path in a row therefore fails in Edit
        // with its own exception and is not mistaken for the expected error.
        var e = Assert.Throws<AssetLoadException>(() => LoadCopy(file));

        // Both paths are made full first, because the names in the rows use forward slashes and
        // the loader may have joined its path with another separator.
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(e.AssetPath));
        Assert.Contains(Path.GetFileName(path), e.Message);
        Assert.Contains(expected, e.Message);
        // "given key" is part of the standard KeyNotFoundException message. Finding it would mean
        // that a raw dictionary failure had reached the user in place of a field name.
        Assert.DoesNotContain("given key", e.Message);
    }

    /// <summary>
    /// The three cases are a document cut off halfway, an empty file, and valid JSON whose root is
    /// an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("Cars.json", "{ \"cars\": [ ")]
    [InlineData("maps/Town.json", "")]
    [InlineData("Texts.json", "[]")]
    public void An_asset_that_is_not_a_json_object_names_its_file(string file, string text)
    {
        string path = CopyShipped(file);
        File.WriteAllText(path, text);
        var e = Assert.Throws<AssetLoadException>(() => LoadCopy(file));
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(e.AssetPath));
        // The first two cases fail in parsing and the third fails on the kind of root, so either
        // wording is accepted. The actual message is passed along to be shown if neither matches.
        Assert.True(e.Message.Contains("not valid JSON") || e.Message.Contains("expected an object"), e.Message);
    }

    [Fact]
    public void A_map_palette_changes_by_editing_its_asset_alone()
    {
        string path = CopyShipped("maps/Dunes.json");
        Edit(path, "palette.road", "\"#FF00FF\"");
        Edit(path, "palette.sky.top", "\"#102030\"");

        // The catalog is read from the folder that holds the copy, so the other maps come from
        // copies too and pass the checks that span all maps.
        var map = MapCatalog.LoadDirectory(Path.GetDirectoryName(path)!).Find("Dunes")!;
        var look = MapLook.From(map);

        Assert.Equal((255, 0, 255), ((int)look.Asphalt.R, (int)look.Asphalt.G, (int)look.Asphalt.B));
        Assert.Equal((0x10, 0x20, 0x30), ((int)look.SkyTop.R, (int)look.SkyTop.G, (int)look.SkyTop.B));
        // The lane mark was not edited, so it must still equal the shipped one. This shows that
        // the edits changed nothing else that was derived from the palette.
        var shipped = MapLook.From(MapCatalog.Load().Find("Dunes")!);
        Assert.Equal(shipped.LaneMark, look.LaneMark);
    }

    [Fact]
    public void A_second_language_falls_back_to_the_default_for_texts_it_lacks()
    {
        string path = CopyShipped("Texts.json");
        // Edit adds a name that does not exist yet, so this creates the language "xx" with just
        // two texts. Reading accepts the gaps here, whereas a text missing from the default
        // language "en" is an error, as a row of BrokenAssets shows.
        Edit(path, "languages.xx", "{ \"TapToPlay\": \"TIPPEN\", \"Best\": \"REKORD {0} m\" }");
        var table = TextTable.Read(AssetNode.OpenFile(path));

        Assert.Equal("TIPPEN", table.Get("xx", GameTexts.TapToPlay));
        Assert.Equal("REKORD {0} m", table.Get("xx", GameTexts.Best));
        // "xx" has no NewRecord, so the English text is returned, including its trailing space.
        Assert.Equal("New Record! ", table.Get("xx", GameTexts.NewRecord));
        // An unknown language and a null language both end at the default instead of throwing.
        Assert.Equal("TAP TO PLAY", table.Get("nope", GameTexts.TapToPlay));
        Assert.Equal("TAP TO PLAY", table.Get(null, GameTexts.TapToPlay));
    }

    [Fact]
    public void Scenery_density_keeps_a_repeatable_share_of_the_props()
    {
        // Place fills the buffer from the start and returns how many entries it wrote. The buffers
        // are reused for each slot, so entries past that count are leftovers and must not be
        // compared.
        var all = new PropPlacement[SceneryLayout.MaxPerSlot];
        var some = new PropPlacement[SceneryLayout.MaxPerSlot];
        int total = 0, kept = 0;
        for (long slot = 0; slot < 400; slot++)
        {
            int n = SceneryLayout.Place(SceneryKind.Woods, slot, all);
            // A density of 1 must give the same props in the same order as a call without a
            // density.
            Assert.Equal(n, SceneryLayout.Place(SceneryKind.Woods, slot, some, 1f));
            Assert.True(all.AsSpan(0, n).SequenceEqual(some.AsSpan(0, n)));
            Assert.Equal(0, SceneryLayout.Place(SceneryKind.Woods, slot, some, 0f));
            int k = SceneryLayout.Place(SceneryKind.Woods, slot, some, 0.5f);
            // Each prop kept at half density must also be in the full set. Thinning may drop
            // props, but it may not move them or draw new ones.
            for (int i = 0; i < k; i++) Assert.Contains(some[i], all.AsSpan(0, n).ToArray());
            total += n;
            kept += k;
        }
        // The share is taken over all 400 slots because a single slot holds too few props to come
        // near one half. If no props were placed at all, the division would give NaN and the range
        // check would fail.
        Assert.InRange(kept / (double)total, 0.4, 0.6);
    }

    /// <summary>Copies a shipped asset (a map copies the whole map folder) into the test's folder.</summary>
    private string CopyShipped(string file)
    {
        // One map is checked against the others (order must be unique and within 0..3 for four
        // maps), so a lone copied file could not be loaded the way the shipped folder is.
        if (file.StartsWith("maps/", StringComparison.Ordinal))
        {
            var mapsDir = Directory.CreateDirectory(Path.Combine(dir, "maps")).FullName;
            foreach (var f in Directory.GetFiles(Assets.PathOf(MapCatalog.Folder, ""), "*.json"))
                File.Copy(f, Path.Combine(mapsDir, Path.GetFileName(f)), overwrite: true);
        }
        else
        {
            File.Copy(Assets.PathOf(file), Path.Combine(dir, file), overwrite: true);
        }
        // For a map this is the path of the requested file alone, although the whole folder was
        // copied.
        return Path.Combine(dir, file);
    }

    /// <summary>
    /// Runs the reader that belongs to the file and drops its result, since callers only want the
    /// exception. It needs an earlier CopyShipped for the same file.
    /// </summary>
    private void LoadCopy(string file)
    {
        string path = Path.Combine(dir, file);
        switch (file)
        {
            case "Cars.json": CarsAsset.Read(AssetNode.OpenFile(path)); break;
            case "Tiles.json": TilesAsset.Read(AssetNode.OpenFile(path)); break;
            case "Texts.json": TextTable.Read(AssetNode.OpenFile(path)); break;
            // Scenery passes through Read and then Check, so a fault found by either step reaches
            // the caller.
            case "Scenery.json": SceneryLayout.Check(SceneryRules.Read(AssetNode.OpenFile(path))); break;
            // Any other name is taken for a map, and the whole copied folder is loaded so that
            // clashes between maps are found as well.
            default: MapCatalog.LoadDirectory(Path.Combine(dir, "maps")); break;
        }
    }

    /// <summary>Sets (or, for a null value, removes) one field of a JSON file; "a.b[2].c" walks objects and arrays.</summary>
    private static void Edit(string path, string field, string? json)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // Putting a dot before each bracket makes an index a step of its own: "cars[3].stunt.axis"
        // becomes "cars", "[3]", "stunt", "axis", and "from[0][0]" becomes "from", "[0]", "[0]".
        var steps = field.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // Stops one step short, because the last step has to be assigned or removed through its
        // parent.
        for (int i = 0; i < steps.Length - 1; i++) parent = Step(parent, steps[i]);
        string last = steps[^1];
        var value = json is null ? null : JsonNode.Parse(json);
        if (last.StartsWith('['))
        {
            int index = int.Parse(last[1..^1]);
            // A null value here writes a JSON null into the slot and keeps the array's length;
            // only object fields are really removed. An index past the end throws.
            parent.AsArray()[index] = value;
        }
        else if (value is null)
        {
            // Removing a name that is not there does nothing and raises no error, so a misspelt
            // last step would leave the asset intact and the load would then succeed.
            parent.AsObject().Remove(last);
        }
        else
        {
            // Replaces an existing field or adds a new one. Rows that plant an unknown name, such
            // as "languages.en.TapToPlai", rely on the adding.
            parent.AsObject()[last] = value;
        }
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// The null-forgiving marks hide a missing field: the step returns null, and the next access on
    /// it throws a NullReferenceException.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;

    private static Color FromRaylib(Raylib_cs.Color c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
