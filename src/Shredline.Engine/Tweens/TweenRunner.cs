namespace Shredline.Engine.Tweens;

/// <summary>Advances the running tweens once per frame (step 6 of the frame).</summary>
public sealed partial class TweenRunner
{
    /// <summary>Advances every tween by the frame's game and real seconds.</summary>
    public void Advance(float gameDelta, float realDelta)
    {
        AdvanceCore(gameDelta, realDelta);
    }

    partial void AdvanceCore(float gameDelta, float realDelta);

    /// <summary>Drops every tween (the host does this when it shuts down).</summary>
    public void KillAll()
    {
        KillAllCore();
    }

    partial void KillAllCore();
}
