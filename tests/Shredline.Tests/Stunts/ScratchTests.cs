/*
 * Plays one autoplayed race and writes what happens to the test output, asserting nothing, so a
 * person has to read the result. Environment variables pick the level, opponent and map.
 * RaceRunner drives the race and calls the second lambda, which notes when gameplay starts and
 * hooks listeners onto the player's jump component; those print times relative to that start.
 */
using Shredline.Game.Hosting;
using Shredline.Game.Track;
using Shredline.Game.Core;
using Xunit.Abstractions;
namespace Shredline.Tests.Stunts;
public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var store = Shredline.Engine.Storage.KeyValueStore.InMemory();
        // Unset variables fall back to level 5 and opponent index 4; text that is not an integer
        // makes int.Parse throw before the game starts.
        store.SetInt("CompletedLevel", int.Parse(Environment.GetEnvironmentVariable("SL_LEVEL") ?? "5")); store.SetInt("CurrentEnemyCarIndex", int.Parse(Environment.GetEnvironmentVariable("SL_ENEMY") ?? "4")); store.SetInt("IsFirstLaunch", 10); store.SetInt("TapToMoveNedle", 1);
        using var host = GameSession.Start(new GameSessionOptions { Store = store, Seed = 1, StartMap = Environment.GetEnvironmentVariable("SL_MAP") });

        CurveMove? move = null;
        float tap = 0f;
        bool tapped = false;

        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1, r => output.WriteLine(r.ToJson()), () =>
        {
            var gc = GameController.Instance;
            // Banners are sampled only between 14.6 and 15.6 seconds after the start, on every
            // sixth frame, to keep the output short.
            if (tapped && Time.GameTime - tap > 14.6 && Time.GameTime - tap < 15.6 && Time.FrameCount % 6 == 0)
            {
                foreach (var b in Object.FindObjectsByType<Shredline.Game.Stunts.StuntInfoPanelController>(true))
                    if (b.InUse) output.WriteLine($"  banner '{b.stuntName?.Text}' x={b.Transform.LocalPosition.X:F0} active={b.GameObject.ActiveInHierarchy} parent={b.Transform.Parent?.Name} tap+{Time.GameTime - tap:F2}");
            }
            if (!tapped && GameController.isInGameplay) { tapped = true; tap = Time.GameTime; }
            var m = gc?.PlayerCar?.carCurveMove;
            // Comparing with the last instance seen adds the listeners once per CurveMove;
            // otherwise each callback would add another set and repeat every line.
            if (m is not null && m != move)
            {
                move = m;
                var sic = Object.FindFirstObjectByType<Shredline.Game.Stunts.StuntInfoController>(true);
                output.WriteLine($"sic {(sic is null ? "none" : sic.Name + " active=" + sic.IsActiveAndEnabled)}");
                sic?.Displayed.AddListener((n, pts) => output.WriteLine($"popup '{n}' {pts} tap+{Time.GameTime - tap:F2} x={sic.currentPopup?.Transform.LocalPosition.X} active={sic.currentPopup?.GameObject.ActiveInHierarchy}"));
                m.JumpStarted.AddListener(t => output.WriteLine($"jump {t} tap+{Time.GameTime - tap:F2} at z={m.Transform.Position.Z:F1} t={Time.GameTime:F2} speed={m.speed:F1}"));
                m.JumpFinished.AddListener((c, g, n) => output.WriteLine($"land tap+{Time.GameTime - tap:F2} crash={c} {g} {n} p={m.stuntProgress:F3} z={m.Transform.Position.Z:F1} t={Time.GameTime:F2} making={m.isMakingStunt}"));
            }
        });
        output.WriteLine(run.Error ?? "ok");
        output.WriteLine($"sim steps {host.Physics.SimulatedSteps}");
    }
}
