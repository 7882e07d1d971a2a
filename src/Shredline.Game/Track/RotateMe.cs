using Shredline.Engine.Visibility;

namespace Shredline.Game.Track;

/// <summary>
/// Turns a scenery prop at a constant rate about its own axes, but only while a camera sees it: the
/// component is off at start and the engine's visibility test (the object's renderer bounds) switches
/// it on when the prop comes into view and off when it leaves.
/// </summary>
public sealed class RotateMe : Component, IVisibilityListener
{
    /// <summary>Degrees per second about the local axes.</summary>
    public Vector3 rotateVector = new(0f, 0f, -150f);

    public bool playAtStart = true;
    public bool isPlaying;

    protected override void Start() => Enabled = GetComponent<RendererBounds>() is { IsVisible: true };

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (isPlaying) Transform.Rotate(rotateVector * Time.DeltaTime);
    }

    public void OnBecameVisible()
    {
        Enabled = true;
        if (playAtStart) Play();
    }

    public void OnBecameInvisible() => Enabled = false;
}
