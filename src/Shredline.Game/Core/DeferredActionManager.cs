namespace Shredline.Game.Core;

/// <summary>Runs actions after a delay or a number of frames, and hosts routines of other components.</summary>
public sealed class DeferredActionManager : Singleton<DeferredActionManager>
{
    /// <summary>Calls action after delay seconds of game time.</summary>
    public void InvokeActionAfterDelay(Action action, float delay) => StartRoutine(AfterDelay(action, delay));

    /// <summary>Calls action in the frame numberOfFrames after this one; at once with 0 or less.</summary>
    public void InvokeActionAfterXFrames(Action action, int numberOfFrames)
    {
        if (numberOfFrames <= 0)
        {
            action();
            return;
        }
        StartRoutine(AfterFrames(action, numberOfFrames));
    }

    private static IEnumerator<Wait> AfterDelay(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    private static IEnumerator<Wait> AfterFrames(Action action, int frames)
    {
        yield return Wait.ForFrames(frames);
        action();
    }
}
