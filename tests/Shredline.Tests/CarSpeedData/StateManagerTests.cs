/*
 * Pins down how the grade manager and the gear manager store their state and tell listeners about
 * it, and how the gear model drives both. The two differ on purpose in the checks: setting a grade
 * raises even when it repeats, while a gear raises only on a real change. Every test opens a
 * GameHost before making managers, because they are components on game objects and are found
 * through a static Instance.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

public class StateManagerTests
{
    /// <summary>
    /// Puts the component on a new game object named after its type; call it only while a GameHost
    /// is open.
    /// </summary>
    private static T Make<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Grade_manager_raises_on_every_setting_with_the_previous_grade()
    {
        using var host = new GameHost();
        var m = Make<AccelerationStateManager>();
        Assert.Equal(AccelerationState.VeryEarly, m.ActualGameState);
        var seen = new List<(AccelerationState, AccelerationState, AccelerationState)>();
        // The listener also reads lastGameState while the event is being raised, which shows that
        // the field is updated before listeners run and not after.
        m.OnAccelerationStateChange.AddListener((now, last) => seen.Add((now, last, m.lastGameState)));

        m.ChangeGameStateTo(AccelerationState.Perfect);
        m.ChangeGameStateTo(AccelerationState.Perfect);
        m.ActualGameState = AccelerationState.Late;

        Assert.Equal(new[]
        {
            (AccelerationState.Perfect, AccelerationState.VeryEarly, AccelerationState.VeryEarly),
            (AccelerationState.Perfect, AccelerationState.Perfect, AccelerationState.Perfect),
            (AccelerationState.Late, AccelerationState.Perfect, AccelerationState.Perfect),
        }, seen);
        Assert.Equal(AccelerationState.Late, m.lastGameState);
    }

    /// <summary>
    /// ChangeStateToGear accepts only the gear right after the current one, while the
    /// ActualGameState setter and ChangeGameStateTo skip only repeats. Six calls therefore leave
    /// three events.
    /// </summary>
    [Fact]
    public void Gear_manager_raises_only_on_a_change_and_moves_one_gear_at_a_time()
    {
        using var host = new GameHost();
        var m = Make<GearStateManager>();
        var seen = new List<(GearState, GearState)>();
        m.OnGameStateChange.AddListener((now, last) => seen.Add((now, last)));

        m.ActualGameState = GearState.Gear1;
        m.ActualGameState = GearState.Gear1;
        m.ChangeGameStateTo(GearState.Gear1);
        m.ChangeStateToGear(3); // not the next gear: ignored
        m.ChangeStateToGear(2);
        m.ChangeStateToGear(3);

        Assert.Equal(new[] { (GearState.Gear1, GearState.Gear0), (GearState.Gear2, GearState.Gear1), (GearState.Gear3, GearState.Gear2) }, seen);
        // Going up one by one passes the next-gear rule each time, so gear 6 is reached.
        for (int g = 4; g <= 6; g++) m.ChangeStateToGear(g);
        Assert.Equal(6, (int)m.ActualGameState);
    }

    [Fact]
    public void With_changes_off_neither_manager_changes_or_raises()
    {
        using var host = new GameHost();
        var grade = Make<AccelerationStateManager>();
        var gear = Make<GearStateManager>();
        int raised = 0;
        grade.OnAccelerationStateChange.AddListener((_, _) => raised++);
        gear.OnGameStateChange.AddListener((_, _) => raised++);
        grade.canChangeState = false;
        gear.canChangeState = false;

        grade.ChangeGameStateTo(AccelerationState.Good);
        grade.ActualGameState = AccelerationState.Late;
        gear.ChangeGameStateTo(GearState.Gear2);
        gear.ActualGameState = GearState.Gear1;
        // Gear 1 is the next gear after Gear0, so only canChangeState can be what stops this call.
        gear.ChangeStateToGear(1);

        Assert.Equal(0, raised);
        Assert.Equal(AccelerationState.VeryEarly, grade.ActualGameState);
        Assert.Equal(GearState.Gear0, gear.ActualGameState);
    }

    /// <summary>
    /// Each listener's exception is caught on its own: the event goes on to the next listener, and
    /// the error log carries both the exception's message and the name of the event.
    /// </summary>
    [Fact]
    public void A_throwing_listener_is_logged_and_the_later_ones_still_run_in_order()
    {
        using var host = new GameHost();
        var m = Make<GearStateManager>();
        var order = new List<string>();
        m.OnGameStateChange.AddListener((_, _) => order.Add("first"));
        m.OnGameStateChange.AddListener((_, _) => throw new InvalidOperationException("broken listener"));
        m.OnGameStateChange.AddListener((_, _) => order.Add("third"));
        using var log = Log.Capture();

        m.ActualGameState = GearState.Gear1;

        Assert.Equal(new[] { "first", "third" }, order);
        Assert.True(log.Contains("broken listener", LogLevel.Error));
        Assert.True(log.Contains("GearStateManager.OnGameStateChange", LogLevel.Error));
    }

    [Fact]
    public void Instance_is_the_live_manager_of_the_scene()
    {
        using var host = new GameHost();
        Assert.Null(GearStateManager.Instance);
        var first = Make<GearStateManager>();
        var grade = Make<AccelerationStateManager>();
        Assert.Same(first, GearStateManager.Instance);
        Assert.Same(grade, AccelerationStateManager.Instance);
        int calls = 0;
        // Gives the event a listener, so that the count of zero after destruction shows it was
        // removed.
        first.OnGameStateChange.AddListener((_, _) => calls++);

        // Destroying the game object must clear Instance and the listeners at once, so that a
        // manager made later can take over as Instance.
        Object.DestroyImmediate(first.GameObject);
        Assert.Null(GearStateManager.Instance);
        Assert.Equal(0, first.OnGameStateChange.ListenerCount);
        var second = Make<GearStateManager>();
        Assert.Same(second, GearStateManager.Instance);
    }

    [Fact]
    public void The_gear_model_feeds_both_managers()
    {
        using var host = new GameHost();
        var grade = Make<AccelerationStateManager>();
        var gear = Make<GearStateManager>();
        var grades = new List<AccelerationState>();
        grade.OnAccelerationStateChange.AddListener((now, _) => grades.Add(now));
        var d = TestGearbox.Create();

        // Without this the manager would still be in Gear0 when the model shifts to gear 2, and
        // the next-gear rule would ignore the shift.
        gear.ActualGameState = GearState.Gear1; // what the car controller does when the cars start
        d.Step(21f);
        d.Step(21f);
        CarSpeedData.IsGearChanged = true;
        d.Step(24f);

        // One grade per player step: the repeated 21 is raised twice because the grade manager
        // does not filter repeats. The step at 24 is graded Good and also carries out the
        // requested shift.
        Assert.Equal(new[] { AccelerationState.Perfect, AccelerationState.Perfect, AccelerationState.Good }, grades);
        Assert.Equal(GearState.Gear2, gear.ActualGameState);
        Assert.Equal(2, CarSpeedData.PlayerCurrentGearIndex);

        d.Step(40f, isPlayer: false); // the CPU's steps do not touch the managers
        Assert.Equal(3, grades.Count);
    }

    [Fact]
    public void Stepping_both_cars_allocates_nothing()
    {
        using var host = new GameHost();
        var grade = Make<AccelerationStateManager>();
        var gear = Make<GearStateManager>();
        int events = 0;
        grade.OnAccelerationStateChange.AddListener((_, _) => events++);
        var d = TestGearbox.Create();
        d.applyEnemyGearDelay = true;
        d.ShowShiftPopup.AddListener(_ => events++);

        // Starts both cars from the launch gear each time, so the measured run goes through the
        // same gears as the warm-up.
        void Race(int frames)
        {
            float player = 0f, enemy = 0f;
            d.ResetCarGears();
            for (int i = 0; i < frames; i++)
            {
                d.ChangeGearDependingOnSpeed(ref player, true, 0.2f, 3, 0.02f);
                // Set after the player's step, so the request is read in the next frame; one comes
                // every 50 frames, or 1 s of simulated time.
                if (i % 50 == 0) CarSpeedData.IsGearChanged = true;
                d.ChangeGearDependingOnSpeed(ref enemy, false, 0.2f, 3, 0.02f);
            }
        }

        // The first run takes the one-time allocations, such as those of first calls, out of the
        // measurement.
        Race(3000); // warm up
        Assert.Equal(0, Garbage.Of(() => Race(3000)));
        // Shows that the listeners really ran during the 6000 player steps; otherwise zero garbage
        // could just mean that nothing was raised.
        Assert.True(events > 3000);
    }
}
