/*
 * Checks the animation curves and the player that applies them to objects. The curve tests
 * evaluate keys and tangents directly. The player test builds an inactive object with a child, a
 * ClipPlayer and a Target that records what it receives, then runs the host in 0.02 s steps.
 * Playback hangs on the object becoming active, so the test compares the time before activation,
 * during play, after the end and after a restart.
 */
using Shredline.Engine.Animation;

namespace Shredline.Tests.Engine;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]   // before the first key: the first value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]  // flat tangents: halfway in time is halfway in value
    [InlineData(0.25f, 2.625f)] // 2 + 4 × (3s² − 2s³) at s = 0.25
    [InlineData(1f, 6f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]    // after the last key: the last value
    public void Flat_keys_ease_in_and_out_and_hold_at_both_ends(float t, float expected)
    {
        // The keys are passed out of time order on purpose, and the expected values require them
        // to be sorted by time.
        var curve = AnimationCurve.FlatThrough((1f, 6f), (0f, 2f), (2f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Tangents_shape_a_segment_and_bad_keys_are_refused()
    {
        // Slope 1 at both ends of a rise of 1 over 1 s is a straight line.
        var line = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);
        // A NaN time has no place in the order of keys, so the constructor throws.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0f)));
    }
}

public class ClipPlayerTests
{
    private sealed class Target : Component, IClipTarget
    {
        public float progress;
        public readonly List<string> calls = new();

        public bool SetAnimatedValue(string property, float value)
        {
            // False tells the caller that this component has no such property. Any other name
            // leaves progress untouched.
            if (property != "progress") return false;
            progress = value;
            return true;
        }

        public bool OnClipEvent(string functionName)
        {
            calls.Add(functionName);
            return true;
        }
    }

    [Fact]
    public void A_clip_plays_when_its_object_becomes_active_drives_a_child_and_a_component_and_calls_its_events_once()
    {
        ClipPlayer player = null!;
        Target target = null!;
        Transform child = null!;
        using var host = new GameHost();
        host.Scenes.Register("T", 0, _ =>
        {
            var go = new GameObject("Animated");
            // Deactivated before the player is added, so that the clip cannot start until the test
            // activates the object.
            go.SetActive(false);
            child = new GameObject("Car", go.Transform).Transform;
            var clip = new AnimationClip("Test");
            clip.SetCurve("Car", "m_LocalPosition.y", AnimationCurve.FlatThrough((0f, 1f), (1f, 3f)));
            clip.SetCurve("Car", "localEulerAnglesRaw.x", AnimationCurve.FlatThrough((0f, 0f), (1f, 30f)));
            clip.SetCurve("", "progress", AnimationCurve.FlatThrough((0f, 0f), (2f, 1f)));
            clip.AddEvent(0.5f, "Half");
            player = go.AddComponent<ClipPlayer>();
            player.clip = clip;
            target = go.AddComponent<Target>();
        });
        host.Boot(0);
        host.RunFor(0.5, 0.02);
        // The curve starts at 1, so a y of 0 proves that not even its first key was applied while
        // the object was inactive.
        Assert.Equal(0f, child.LocalPosition.Y);
        Assert.Empty(target.calls);

        player.GameObject.SetActive(true);
        host.RunFor(1.0, 0.02);
        Assert.Equal(3f, child.LocalPosition.Y, 3);
        Assert.Equal(30f, child.LocalEulerAngles.X, 2);
        // The curves differ in length: after 1 s the child's two have reached their last keys,
        // while progress, which runs for 2 s, is halfway at 0.5.
        Assert.Equal(0.5f, target.progress, 2);
        Assert.Equal(["Half"], target.calls);

        // This brings the total to 3 s, past the 2 s of the longest curve. The player stops, the
        // final value stays, and the event at 0.5 s is not called again.
        host.RunFor(2.0, 0.02);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, target.progress);
        Assert.Equal(["Half"], target.calls);

        // Becoming active again starts it over.
        player.GameObject.SetActive(false);
        player.GameObject.SetActive(true);
        host.Frame(0.02);
        // One 0.02 s step in, the eased curve has risen by only about 0.002, so y is back at its
        // starting 1 and not at the 3 it held before.
        Assert.Equal(1f, child.LocalPosition.Y, 2);
    }
}
