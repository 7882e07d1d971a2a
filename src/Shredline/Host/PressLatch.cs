namespace Shredline.Host;

/// <summary>
/// Keeps a press until the game has sampled it. The window polls its devices once per drawn frame and
/// the game samples once per simulated frame; the two do not line up, so a press that begins and ends
/// between two samples of the game (a quick click, a short tap of a key) would be seen by neither
/// "down" reading. The latch remembers it: the next sample reads the button as held, and the one after
/// that as released, so the game sees one whole tap.
/// </summary>
public sealed class PressLatch
{
    private bool pressed;

    /// <summary>True when a press waits for the game's next sample.</summary>
    public bool Pending => pressed;

    /// <summary>Notes a press seen by the window's poll.</summary>
    public void Press() => pressed = true;

    /// <summary>Whether the game reads the button as held in this sample: held now, or pressed since the last sample.</summary>
    public bool Take(bool downNow)
    {
        bool held = downNow || pressed;
        pressed = false;
        return held;
    }

    public void Clear() => pressed = false;
}
