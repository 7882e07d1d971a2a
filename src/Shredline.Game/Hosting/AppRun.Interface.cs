using Shredline.Engine.UI;

namespace Shredline.Game.Hosting;

public static partial class AppRun
{
    // The interface's pointer state belongs to the host that ran it; a new run starts with no
    // element held down.
    static partial void ResetInterface()
    {
    }
}
