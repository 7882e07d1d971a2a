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
        store.SetInt("CompletedLevel", 5); store.SetInt("CurrentEnemyCarIndex", 4); store.SetInt("IsFirstLaunch", 10); store.SetInt("TapToMoveNedle", 1);
        using var host = GameSession.Start(new GameSessionOptions { Store = store, Seed = 1 });

        CurveMove? move = null;

        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 2, r => output.WriteLine(r.ToJson()), () =>
        {
            var gc = GameController.Instance;
            var m = gc?.PlayerCar?.carCurveMove;
            if (m is not null && m != move)
            {
                move = m;
                m.JumpStarted.AddListener(t => output.WriteLine($"jump {t} at z={m.Transform.Position.Z:F1} t={Time.GameTime:F2} speed={m.speed:F1}"));
                m.JumpFinished.AddListener((c, g, n) => output.WriteLine($"land crash={c} {g} {n} p={m.stuntProgress:F3} z={m.Transform.Position.Z:F1} t={Time.GameTime:F2} making={m.isMakingStunt}"));
            }
        });
        output.WriteLine(run.Error ?? "ok");
        output.WriteLine($"sim steps {host.Physics.SimulatedSteps}");
    }
}
