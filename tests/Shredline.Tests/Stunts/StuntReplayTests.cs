using Shredline.Engine.Physics;

namespace Shredline.Tests.Stunts;

/// <summary>
/// A seed is a promise: the same seeded race plays out to the last bit in every process. What the
/// rigid-body library keeps for itself (its counters, the slots of its pair table, which follow a
/// hash seed of the process) must not leak into the motion. Here that bookkeeping is stirred from
/// inside one process: another game made bodies before, and fixed shapes far from the track (which
/// nothing ever touches) sit in the world.
/// </summary>
public class StuntReplayTests
{
    /// <summary>
    /// Plays a race on the Big ramp group with its crates, the player's landing crashed (the car body
    /// and the driver go free and tumble among the crates), and returns, frame by frame from the
    /// take-off, the exact bits of every simulated body's placement.
    /// </summary>
    private static List<string> CrashAmongCrates(int bodiesMadeBefore, int postsFarAway)
    {
        if (bodiesMadeBefore > 0)
        {
            using var other = new GameHost();
            new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            for (int i = 0; i < bodiesMadeBefore; i++)
            {
                var box = new GameObject("Box" + i);
                box.Transform.Position = new Vector3(i % 5, 2f + i / 5, 0f);
                box.AddComponent<Rigidbody>();
                box.AddComponent<BoxCollider>();
            }
            other.RunFor(0.5);
        }

        using var race = new StuntRace(level: 31, set: "Set3");
        for (int i = 0; i < postsFarAway; i++)
        {
            var post = new GameObject("FarPost" + i);
            post.Transform.Position = new Vector3(5000f + 40f * i, 0f, 0f);
            post.AddComponent<BoxCollider>();
        }
        race.HoldInAir = _ => false; // never held: the spin falls short and the landing is a crash
        var move = race.Player.carCurveMove!;
        bool crashed = false;
        move.JumpFinished.AddListener((crash, _, _) => crashed |= crash);
        race.Start();
        Assert.True(race.RunUntil(() => move.isJumping, 40));

        var track = new List<string>();
        var names = new HashSet<string>();
        double until = race.Game.Host.Clock.GameTime + 6;
        while (race.Game.Host.Clock.GameTime < until)
        {
            race.Frame();
            foreach (var rb in Object.FindObjectsByType<Rigidbody>())
            {
                if (!rb.IsSimulated) continue;
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                names.Add(rb.GameObject.Name);
                track.Add($"{race.Game.Host.Clock.FrameCount} {rb.GameObject.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
            }
        }
        Assert.True(crashed);
        // the car, its driver and crates of the group were all in motion together
        Assert.Contains("Pelvis", names);
        Assert.True(names.Count(n => n.StartsWith("Crate", StringComparison.Ordinal)) >= 3, string.Join(", ", names));
        return track;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    [Fact]
    public void A_crash_among_crates_tumbles_the_same_to_the_bit_whatever_else_the_process_and_the_world_hold()
    {
        var first = CrashAmongCrates(0, 0);
        foreach (var (before, posts) in new[] { (0, 0), (0, 7), (3, 0), (17, 16) })
        {
            var again = CrashAmongCrates(before, posts);
            int at = first.Zip(again).TakeWhile(pair => pair.First == pair.Second).Count();
            Assert.True(at == first.Count && again.Count == first.Count,
                $"with {before} bodies made before and {posts} posts far away the motion parts at line {at} of {first.Count}: "
                + (at < Math.Min(first.Count, again.Count) ? first[at] + " | " + again[at] : "one track is longer"));
        }
    }
}
