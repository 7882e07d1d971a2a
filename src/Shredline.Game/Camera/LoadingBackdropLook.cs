using Shredline.Engine.Looks;

namespace Shredline.Game.Camera;

/// <summary>
/// The loading screen's background, on the loading screen's background object: while it is shown the
/// window takes one snapshot of the last frame, blurs it through <see cref="Blur"/> and draws the
/// blurred copy over the whole interface, under the busy ring.
/// </summary>
public sealed class LoadingBackdropLook : Look
{
    /// <summary>The blur of this loading screen; sized by its first capture.</summary>
    public BlurScreenshot Blur { get; } = new();
}
