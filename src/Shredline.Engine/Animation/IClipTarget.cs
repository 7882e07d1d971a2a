namespace Shredline.Engine.Animation;

/// <summary>
/// A component a clip can drive beyond the transform: named float properties, and functions the clip's
/// events call by name. Each answers whether it knew the name.
/// </summary>
public interface IClipTarget
{
    bool SetAnimatedValue(string property, float value);

    bool OnClipEvent(string functionName);
}
