using Shredline.Game.Content;
using Shredline.Game.Gearbox;
using Shredline.Game.UI;
using Shredline.Engine.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Hud;

/// <summary>The real game scene, run until the race HUD is up (the canvases may wait for the remote parameters).</summary>
internal sealed class HudFixture : IDisposable
{
    public GameFixture Game { get; }

    public HudFixture(Action<Shredline.Engine.Storage.KeyValueStore>? seedStore = null)
    {
        Game = new GameFixture(seedStore: seedStore);
        Assert.True(Game.Host.RunUntil(() => Speedmeter.Instance is not null && Panel is not null, 10.0), "the race HUD never came up");
    }

    public Speedmeter Meter => Speedmeter.Instance!;

    public SpeedPointers Pointers => Meter.speedPointers!;

    public Shredline.CarSpeedData.CarSpeedData Data => Meter.Data;

    public GameplayPanelController Panel => Object.FindFirstObjectByType<GameplayPanelController>()!;

    public double Now => Game.Host.Clock.GameTime;

    /// <summary>Runs frames until the game clock has reached t.</summary>
    public void RunUntilTime(double t)
    {
        while (Game.Host.Clock.GameTime < t) Game.Frames(1);
    }

    /// <summary>A press and release of the primary pointer at a point of the canvas.</summary>
    public void Tap(Vector2 at)
    {
        Game.Input.Position = at;
        Game.Input.PrimaryHeld = true;
        Game.Frames(1);
        Game.Input.PrimaryHeld = false;
        Game.Frames(1);
    }

    public static Vector2 CentreOf(RectTransform rt) => rt.GetWorldRect().Center;

    /// <summary>The rotation about z of a transform, degrees (anticlockwise positive).</summary>
    public static float AngleZ(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    /// <summary>Asserts two angles are the same direction within a tolerance.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 0.05f)
    {
        float d = MathX.DeltaAngle(expected, actual);
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected}°, got {actual}° (off by {d}°)");
    }

    public void Dispose() => Game.Dispose();
}
