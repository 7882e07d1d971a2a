using Shredline.Engine.UI;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.UI;
using Shredline.Tests.Game;
using Xunit.Abstractions;

namespace Shredline.Tests.Race;

/// <summary>
/// What the player sees during a race: frames of an autoplayed race, the two cars' boxes projected
/// through the world camera as the window draws it (its lens, the portrait canvas's shape), checked
/// against the on-screen rectangles of the gauge and the rest of the race HUD, and against the
/// shredder's box until it catches a car.
/// </summary>
public class ViewTests(ITestOutputHelper output)
{
    /// <summary>Half sizes of a box around a car body (the largest template, with a margin), and its centre's height.</summary>
    private static readonly Vector3 CarHalf = new(1.15f, 0.95f, 2.35f);

    /// <summary>The shredder's body around its object: 14 wide, up to 6.9 high, from 4.4 behind to 3.7 ahead.</summary>
    private static readonly Vector3 ShredderCentre = new(0f, 3.45f, -0.35f), ShredderHalf = new(7f, 3.45f, 4.05f);

    /// <summary>The shredder is checked against a car while it is further than this from it (it catches at 7).</summary>
    private const float ShredderCheckedBeyond = 8f;

    /// <summary>An opponent this far ahead or behind the player along the track may be off screen (the race is all but decided).</summary>
    private const float OnScreenSpread = 13f;

    /// <summary>Share of a car's box the shredder's box may overlap before the catch (the boxes are larger than the shapes).</summary>
    private const float ShredderOverlapAllowed = 0.15f;

    public static TheoryData<string> Maps()
    {
        if (!GameContent.IsLoaded) GameContent.Load();
        var data = new TheoryData<string>();
        foreach (var name in MapScenes.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Neither_car_is_hidden_by_the_gauge_the_hud_or_the_shredder_during_a_race(string map)
    {
        using var g = new GameFixture(map: map);
        int frame = 0, sampled = 0, offScreen = 0;
        var faults = new List<string>();
        float worstShredder = 0f;
        void Sample()
        {
            if (++frame % 3 != 0) return;
            var gc = GameController.Instance;
            if (StateManager.Instance?.ActualGameState != GameState.Race || gc?.PlayerCar is not { carStarted: true } player || gc.EnemyCar is not { } enemy) return;
            var lens = Object.FindFirstObjectByType<CameraLens>() is { orthographic: false } l ? l : null;
            var panel = Object.FindFirstObjectByType<GameplayPanelController>();
            if (lens is null || panel is null) return;
            sampled++;
            var hud = HudRects(panel);
            var shredderObject = ShredderController.Instance?.Transform;
            var shredder = shredderObject is null ? null : Project(lens, shredderObject, ShredderCentre, ShredderHalf);
            float apart = MathF.Abs(enemy.Transform.Position.Z - player.Transform.Position.Z);
            foreach (var (name, car) in new[] { ("player", player.Transform), ("opponent", enemy.Transform) })
            {
                var box = Project(lens, car, new Vector3(0f, CarHalf.Y, 0f), CarHalf);
                bool onScreen = box is { } bb && bb.X >= 0 && bb.Y >= 0 && bb.X + bb.Width <= Screen.ReferenceWidth && bb.Y + bb.Height <= Screen.ReferenceHeight;
                if (!onScreen)
                {
                    if (apart <= OnScreenSpread) faults.Add($"t={Time.GameTime:F1} the {name}'s car is off screen {box} only {apart:F1} units from the other");
                    else offScreen++;
                    continue;
                }
                var b = box!.Value;
                foreach (var (what, r) in hud)
                    if (Overlap(b, r) > 0f) faults.Add($"t={Time.GameTime:F1} the {name}'s car {b} is under {what} {r}");
                if (shredder is { } sh && shredderObject is not null && Vector3.Distance(car.Position, shredderObject.Position) > ShredderCheckedBeyond)
                {
                    float o = Overlap(b, sh);
                    worstShredder = MathF.Max(worstShredder, o);
                    if (o > ShredderOverlapAllowed) faults.Add($"t={Time.GameTime:F1} the shredder covers {o:P0} of the {name}'s car");
                }
            }
        }
        var run = RaceRunner.Play(g.Host, AutoplayStyle.Perfect, 1, afterFrame: Sample);
        Assert.True(run.Succeeded, run.Error);
        output.WriteLine($"{map}: {sampled} frames, the shredder over at most {worstShredder:P0} of a car's box, a car off screen (more than {OnScreenSpread} units apart) in {offScreen}");
        Assert.True(sampled > 100, $"only {sampled} frames sampled");
        Assert.True(faults.Count == 0, $"{faults.Count} faults on {map}, first: {string.Join("; ", faults.Take(5))}");
    }

    /// <summary>A piece of the HUD at least this opaque hides what is under it (the countdown's labels fade out as they grow).</summary>
    private const float CoveringAlpha = 0.5f;

    /// <summary>The race HUD's visible pieces: the gauge as one rectangle, every other visible image or label on its own.</summary>
    private static List<(string, Rect)> HudRects(GameplayPanelController panel)
    {
        var rects = new List<(string, Rect)>();
        var gauge = panel.GameObject.Transform.Find("CenterGamePlayButtons")?.Find("Speedometer");
        if (gauge?.GameObject.RectTransform is { } gr && gauge.GameObject.ActiveInHierarchy) rects.Add(("the gauge", gr.GetWorldRect()));
        foreach (var graphic in panel.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled || graphic.Color.A < CoveringAlpha || graphic.RectTransform is not { } rt) continue;
            if (gauge is not null && IsUnder(graphic.Transform, gauge)) continue;
            var r = rt.GetWorldRect();
            if (r.Width <= 0 || r.Height <= 0) continue;
            rects.Add((graphic.GameObject.Name, r));
        }
        return rects;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>A box (centre offset and half sizes in the object's space) projected to canvas units; null when any corner is behind the camera.</summary>
    private static Rect? Project(CameraLens lens, Transform obj, Vector3 centre, Vector3 half)
    {
        var cam = lens.Transform;
        Vector3 forward = cam.Forward;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);
        float tan = MathF.Tan(lens.fieldOfView * MathF.PI / 360f);
        float aspect = (float)Screen.ReferenceWidth / Screen.ReferenceHeight;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var d = obj.TransformPoint(local) - cam.Position;
            float z = Vector3.Dot(d, forward);
            if (z <= lens.nearClipPlane) return null;
            float x = (Vector3.Dot(d, right) / (z * tan * aspect) + 1f) * 0.5f * Screen.ReferenceWidth;
            float y = (Vector3.Dot(d, up) / (z * tan) + 1f) * 0.5f * Screen.ReferenceHeight;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Share of a's area that b covers.</summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0f : w * h / (a.Width * a.Height);
    }
}
