namespace Shredline.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes on its two sides (units per second).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    /// <summary>A key with flat (zero) tangents on both sides.</summary>
    public static Keyframe Flat(float time, float value) => new(time, value);
}
