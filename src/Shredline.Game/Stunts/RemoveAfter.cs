namespace Shredline.Game.Stunts;

/// <summary>
/// Removes its object once <see cref="seconds"/> of game time have passed since it was added, or, for
/// one made ready beforehand with <see cref="Ready"/>, since <see cref="On"/> armed it.
/// </summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 3f;
    private float at = -1f;
    private bool waiting;

    /// <summary>Removes the object seconds from now (arming the one it carries, if any).</summary>
    public static RemoveAfter On(GameObject go, float seconds)
    {
        var r = go.GetComponent<RemoveAfter>() ?? go.AddComponent<RemoveAfter>();
        r.seconds = seconds;
        r.at = Time.GameTime + seconds;
        r.waiting = false;
        r.Enabled = true;
        return r;
    }

    /// <summary>
    /// Gives an object its remover now, switched off until <see cref="On"/> arms it, so that arming it
    /// later (as a pickup is taken mid-race) adds nothing to the scene.
    /// </summary>
    public static RemoveAfter Ready(GameObject go)
    {
        var r = go.GetComponent<RemoveAfter>() ?? go.AddComponent<RemoveAfter>();
        r.waiting = r.at < 0f;
        if (r.waiting) r.Enabled = false;
        return r;
    }

    protected override void Start()
    {
        if (at < 0f && !waiting) at = Time.GameTime + seconds;
    }

    protected override void Update()
    {
        if (at >= 0f && Time.GameTime >= at) Object.Destroy(GameObject);
    }
}
