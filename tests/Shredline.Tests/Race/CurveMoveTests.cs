/*
 * Checks CurveMove on small scenes stepped at 0.02 s: following a spline, reporting the overshoot
 * at its end, the lane offset, and jumps with stunts and their landing grades. The jump tests
 * share JumpScene and call StartJump before StartStunt. The landing is then either forced, by
 * clearing isJumping and calling FinishJump, or reached by stepping to the end of the jump. The
 * grade arrives in the car's stuntFinishResult, while the body's pose and dust tell a clean
 * landing from a crash.
 */
using Shredline.Engine.Splines;
using Shredline.Game.Track;
using static Shredline.Game.Track.CurveMove;

namespace Shredline.Tests.Race;

public class CurveMoveTests
{
    [Fact]
    public void A_step_past_the_end_reports_the_overshoot_and_does_not_move_and_without_a_listener_the_follower_stays()
    {
        CurveMove move = null!;
        using var s = new RaceScene(() =>
        {
            move = new GameObject("Follower").AddComponent<CurveMove>();
            move.curve = RaceScene.Straight("Road", 100f);
        });
        move.cursor!.Distance = 97f;
        s.Step(20); // settle onto the spline at distance 97
        var reported = new List<float>();
        move.PathCompleted.AddListener(reported.Add);
        move.speed = 300f; // 6 units in one 0.02 s step: 3 past the end

        s.Step();
        Assert.Single(reported);
        Assert.Equal(3f, reported[0], 3);
        Assert.Equal(97f, move.cursor.Distance);

        Vector3 position = move.Transform.Position;
        Quaternion rotation = move.Transform.Rotation;
        s.Step(10);
        // The listener only records, so the follower stays at 97 and overshoots again on each
        // step: 1 + 10 reports.
        Assert.Equal(11, reported.Count);
        Assert.Equal(position, move.Transform.Position);
        Assert.Equal(rotation, move.Transform.Rotation);
    }

    [Fact]
    public void The_lane_offset_runs_along_world_x_also_where_the_track_turns()
    {
        CurveMove move = null!;
        Spline road = null!;
        using var s = new RaceScene(() =>
        {
            road = new GameObject("Turn").AddComponent<Spline>();
            road.Path = Engine.SplineFixtures.QuarterCircle(60f);
            move = new GameObject("Follower").AddComponent<CurveMove>();
            move.curve = road;
            move.xOffset = 2f;
        });
        move.cursor!.Distance = road.Length * 0.5f; // halfway round, heading 45 degrees off z
        // Gives the follower time to settle on the offset position before it is compared.
        s.Step(60);
        // The offset is added to world x alone. Taken sideways to a track heading 45 degrees off,
        // 2 units would instead split into about 1.41 on x and 1.41 on z.
        Engine.SplineFixtures.Near(road.GetPosition(road.Length * 0.5f) + new Vector3(2f, 0, 0), move.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The rows grade by distance to the nearest whole turn, with at least one turn counted: up to
    /// 0.02 is Perfect, up to 0.1 Good, up to 0.2 Normal, and beyond that a crash. 1.85 is 0.15
    /// short of 2 and gives Normal with two turns; 1.5 lies halfway and counts as one.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true, Result.Normal, 1)]
    [InlineData(0.79f, true, Result.Normal, 1)]
    [InlineData(0.8f, false, Result.Normal, 1)]
    [InlineData(0.89f, false, Result.Normal, 1)]
    [InlineData(0.9f, false, Result.Good, 1)]
    [InlineData(0.97f, false, Result.Good, 1)]
    [InlineData(0.98f, false, Result.Perfect, 1)]
    [InlineData(1.02f, false, Result.Perfect, 1)]
    [InlineData(1.03f, false, Result.Good, 1)]
    [InlineData(1.1f, false, Result.Good, 1)]
    [InlineData(1.11f, false, Result.Normal, 1)]
    [InlineData(1.2f, false, Result.Normal, 1)]
    [InlineData(1.21f, true, Result.Normal, 1)]
    [InlineData(1.5f, true, Result.Normal, 1)]
    [InlineData(1.6f, true, Result.Normal, 2)]
    [InlineData(1.85f, false, Result.Normal, 2)]
    [InlineData(1.95f, false, Result.Good, 2)]
    [InlineData(2.0f, false, Result.Perfect, 2)]
    [InlineData(2.15f, false, Result.Normal, 2)]
    [InlineData(2.25f, true, Result.Normal, 2)]
    public void Landing_grade_by_turns_completed(float progress, bool crash, Result result, int turns)
    {
        var (c, r, t) = GradeStunt(progress);
        Assert.Equal(crash, c);
        Assert.Equal(turns, t);
        if (!crash) Assert.Equal((StuntFinishResult)result, r);
    }

    /// <summary>
    /// Cast to StuntFinishResult by number, so the members must keep matching values. It has to be
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Result { Normal, Good, Perfect }

    /// <summary>
    /// Builds a car on a long straight road with a separate jump spline above it. The jump is not
    /// started here, and the caller owns the returned scene and must dispose it.
    /// </summary>
    private static (RaceScene scene, CarController car, CurveMove move, CarParameters body, Spline jump) JumpScene(bool cpu, string name = "Car")
    {
        CarController car = null!;
        CurveMove move = null!;
        CarParameters body = null!;
        Spline jump = null!;
        var scene = new RaceScene(() =>
        {
            var road = RaceScene.Straight("Road", 2000f);
            (car, move, body) = RaceScene.Car(name, cpu, road);
            // Over the ramp: up 4 units over 20, then a long fall back to the road.
            jump = RaceScene.Spline("Jump", new Vector3(0, 0, 10), new Vector3(0, 4, 30), new Vector3(0, 3, 70), new Vector3(0, 0, 160));
        });
        return (scene, car, move, body, jump);
    }

    [Fact]
    public void Holding_through_a_stunt_at_speed_44_for_1_43_s_lands_one_perfect_turn_and_the_body_settles_back_to_rest()
    {
        var (s, car, move, body, jump) = JumpScene(cpu: false);
        using var _ = s;
        move.speed = CurveMove.StuntReferenceSpeed;
        move.StartJump(jump, RampType.Normal);
        move.StartStunt();
        car.StartBoosting(); // a press in the air speeds the spin up
        Assert.Equal(move.stuntClickSpeed, move.stuntCurrentSpeed);
        s.Seconds(1.43);
        Assert.InRange(move.stuntProgress, 0.98f, 1.02f);
        Assert.NotEqual(Quaternion.Identity, body.Transform.LocalRotation);

        // Lands by hand, so the grade is taken at the progress just checked and not wherever the
        // spline ends.
        move.isJumping = false;
        move.FinishJump();
        Assert.Equal(StuntFinishResult.Perfect, car.stuntFinishResult);
        Assert.Equal(1, car.specialBoost);
        Assert.True(move.isFinishingStunt);

        s.Seconds(2.02);
        Assert.False(move.isFinishingStunt);
        Assert.True(MathX.Angle(Quaternion.Identity, body.Transform.LocalRotation) < 0.5f);
        Assert.True(body.Transform.LocalPosition.Length() < 1e-3f);
    }

    [Fact]
    public void A_landing_off_a_whole_turn_crashes_and_the_body_keeps_its_pose()
    {
        var (s, car, move, body, jump) = JumpScene(cpu: false);
        using var _ = s;
        move.speed = CurveMove.StuntReferenceSpeed;
        move.StartJump(jump, RampType.Normal);
        move.StartStunt();
        move.SpeedUpStunt();
        s.Seconds(2.3); // about 1.6 turns
        // 1.6 turns are 0.4 away from two, twice the distance that still passes.
        Assert.InRange(move.stuntProgress, 1.55f, 1.65f);
        // Taken before the landing; no settling may move the body away from it afterwards.
        var pose = body.Transform.LocalRotation;

        move.isJumping = false;
        move.FinishJump();
        Assert.Equal(CarParameters.StuntFailDustParticles, body.dustParticles[0].maxParticles);
        Assert.False(move.isFinishingStunt);
        s.Step(5);
        Assert.Equal(pose, body.Transform.LocalRotation);
    }

    [Fact]
    public void The_computer_spreads_its_spin_over_the_rest_of_a_big_jump_and_lands_about_two_turns()
    {
        var (s, car, move, body, jump) = JumpScene(cpu: true, name: "EnemyCar");
        using var _ = s;
        move.speed = 40f;
        move.StartJump(jump, RampType.Big);
        // Lets part of the jump pass first, so the spin has to fit into what remains.
        s.Step(10);
        move.StartStunt();
        Assert.InRange(move.stuntEndCPUResult, 1.9f, 2.1f);
        Assert.True(s.Host.RunUntil(() => !move.isJumping, 10));

        // Graded on the spin of the step before the end, a little short of the drawn total.
        Assert.InRange(move.stuntProgress, move.stuntEndCPUResult - 0.1f, move.stuntEndCPUResult);
        // The planned total varies between 1.9 and 2.1, so the expected grade is worked out from
        // the actual progress. Even the lowest case, about 1.8, is within 0.2 of two turns and
        // does not crash.
        var (crash, result, turns) = GradeStunt(move.stuntProgress);
        Assert.False(crash);
        Assert.Equal(2, turns);
        Assert.Equal(result, car.stuntFinishResult);
        Assert.Equal(0, body.dustParticles[0].maxParticles);
        Assert.True(move.isFinishingStunt);
    }

    [Fact]
    public void The_pitch_follows_the_rising_jump_then_falls_linearly_to_level_at_its_end()
    {
        var (s, car, move, body, jump) = JumpScene(cpu: false);
        using var _ = s;
        move.speed = 30f;
        s.Step(10);
        move.StartJump(jump, RampType.Normal);
        var pitch = new List<(float dj, float pitch)>();
        while (move.isJumping)
        {
            s.Step();
            float x = move.Transform.LocalEulerAngles.X;
            // Euler angles run from 0 to 360 and a raised nose reads just below 360, so this turns
            // 350 into a pitch of 10 and 5 into -5.
            pitch.Add((move.jumpCursor!.Distance, x > 180f ? 360f - x : -x));
        }
        // Last sample was taken after the jump ended (level again); the one before is near the end of the spline.
        float peak = pitch.Max(p => p.pitch);
        int peakAt = pitch.FindIndex(p => p.pitch == peak);
        Assert.InRange(peak, 8f, 30f);
        // Leaves out the last sample, which was taken after the jump, and allows for rounding
        // between neighbouring samples.
        for (int i = peakAt + 1; i < pitch.Count - 1; i++) Assert.True(pitch[i].pitch <= pitch[i - 1].pitch + 1e-3f);
        Assert.InRange(pitch[^2].pitch, -0.5f, 2f);
        Assert.Null(move.jumpCurve);
        Assert.Equal(0f, move.maxJumpAngle);
    }

    [Fact]
    public void Elastic_settling_starts_at_the_landing_overshoots_and_ends_on_the_whole_turn()
    {
        // The arguments are start, end and progress; the two ends of the curve must be hit
        // exactly. At a progress of 0.1 the usual elastic curve with a period of 0.3 gives 1 + 0.5
        // * sin 30° = 1.25, a quarter past the goal.
        Assert.Equal(1.3f, ElasticEaseOut(1.3f, 1f, 0f));
        Assert.Equal(1f, ElasticEaseOut(1.3f, 1f, 1f));
        Assert.Equal(1.25f, ElasticEaseOut(0f, 1f, 0.1f), 3);
        Assert.Equal(2f, ElasticEaseOut(1.9f, 2f, 1f));
    }
}
