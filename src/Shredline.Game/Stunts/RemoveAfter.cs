namespace Shredline.Game.Stunts;

/// <summary>Removes its object once <see cref="seconds"/> of game time have passed since it was added.</summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 3f;
    private float at = -1f;

    public static RemoveAfter On(GameObject go, float seconds)
    {
        var r = go.GetComponent<RemoveAfter>() ?? go.AddComponent<RemoveAfter>();
        r.seconds = seconds;
        r.at = Time.GameTime + seconds;
        return r;
    }

    protected override void Start()
    {
        if (at < 0f) at = Time.GameTime + seconds;
    }

    protected override void Update()
    {
        if (at >= 0f && Time.GameTime >= at) Object.Destroy(GameObject);
    }
}
