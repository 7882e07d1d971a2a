using System.Numerics;
using Shredline.Game.Content;
using Shredline.Render;

namespace Shredline.Tests.Window;

public sealed class ShadowFrameTests
{
    private static readonly ShadowSettings Settings = ShadowSettings.Load();

    /// <summary>The race shot over a car standing at the given point (the camera's offset and look-ahead of the game scene).</summary>
    private static WorldView RaceView(Vector3 car) =>
        new(car + GameScene.RaceCameraOffset, car + new Vector3(0f, 0f, GameScene.RaceCameraLookAhead), GameScene.RaceCameraFieldOfView);

    public static TheoryData<string, float, float> Places()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var map in GameContent.Maps.All)
        {
            data.Add(map.Name, 0f, 9f);          // the start
            data.Add(map.Name, 2.5f, 4321.75f);  // far down the road, in the other lane
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void The_light_box_covers_the_car_and_the_ground_the_camera_sees(string mapName, float x, float z)
    {
        var sun = GameContent.Maps.FindOrFirst(mapName).Palette.SunDirection;
        var car = new Vector3(x, 0f, z);
        var view = RaceView(car);
        const float aspect = 9f / 16f;
        var frame = ShadowFrame.Fit(view, aspect, sun, Settings);

        // The car, up to its roof and a little round it.
        for (int i = 0; i < 8; i++)
        {
            var corner = car + new Vector3((i & 1) == 0 ? -1.2f : 1.2f, (i & 2) == 0 ? 0f : 2f, (i & 4) == 0 ? -2.5f : 2.5f);
            Assert.True(frame.Covers(corner), $"car corner {corner} outside the light box");
        }

        // The ground under a grid of the window's pixels, as far as the view ray reaches it.
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tanV = MathF.Tan(view.FovY * MathF.PI / 360f), tanH = tanV * aspect;
        for (float sx = -1f; sx <= 1f; sx += 0.25f)
        for (float sy = -1f; sy <= 1f; sy += 0.25f)
        {
            var ray = Vector3.Normalize(forward + right * (sx * tanH) + up * (sy * tanV));
            float t = -view.Position.Y / ray.Y;
            Assert.InRange(t, 0f, Settings.Reach);
            var ground = view.Position + ray * t;
            Assert.True(frame.Covers(ground), $"ground {ground} seen at ({sx}, {sy}) lies outside the light box");
        }

        // A tall caster standing beside the road still lies between the ground and the sun's end of the box.
        Assert.True(frame.Covers(car + new Vector3(12f, 15f, 20f)));
        Assert.InRange(frame.Size, 20f, Settings.MaxSize);
    }

    [Fact]
    public void As_the_camera_glides_the_ground_moves_across_the_map_by_whole_texels_and_the_box_keeps_its_size()
    {
        var sun = GameContent.Maps.FindOrFirst("Woods").Palette.SunDirection;
        var first = ShadowFrame.Fit(RaceView(new Vector3(0f, 0f, 100f)), 9f / 16f, sun, Settings);
        var points = new[] { new Vector3(3f, 0f, 110f), new Vector3(-7.3f, 0f, 131.1f), new Vector3(11f, 0f, 95.5f) };
        for (int step = 1; step <= 60; step++)
        {
            // A glide of odd lengths, sideways and along the road, as the smoothed camera makes.
            var car = new Vector3(0.0137f * step, 0f, 100f + 0.291f * step);
            var frame = ShadowFrame.Fit(RaceView(car), 9f / 16f, sun, Settings);
            Assert.Equal(first.Size, frame.Size);
            foreach (var p in points)
            {
                var moved = (frame.MapCoordinates(p) - first.MapCoordinates(p)) * Settings.MapSize;
                Assert.Equal(MathF.Round(moved.X), moved.X, 0.02f);
                Assert.Equal(MathF.Round(moved.Y), moved.Y, 0.02f);
            }
        }
    }

    [Theory]
    [InlineData("mapSize", "1000")]
    [InlineData("mapSize", "8192")]
    [InlineData("strength", "1.5")]
    [InlineData("reach", "\"far\"")]
    public void A_bad_shadow_asset_names_its_field(string field, string value)
    {
        var fields = new Dictionary<string, string>
        {
            ["mapSize"] = "1024", ["sizeStep"] = "8", ["maxSize"] = "140", ["reach"] = "90", ["casterHeight"] = "40", ["softness"] = "1", ["strength"] = "0.8",
        };
        Assert.Equal(1024, ShadowSettings.Read(AssetNode.Parse(Json(fields), "Shadows.json")).MapSize);
        fields[field] = value;
        var e = Assert.Throws<AssetLoadException>(() => ShadowSettings.Read(AssetNode.Parse(Json(fields), "Shadows.json")));
        Assert.Contains($"'{field}'", e.Message);
    }

    private static string Json(Dictionary<string, string> fields) => "{" + string.Join(", ", fields.Select(f => $"\"{f.Key}\": {f.Value}")) + "}";
}
