using Shredline.Engine;

namespace Shredline.Host;

/// <summary>A press of the window at a point of the canvas (interface units from its top left) at a moment of the run.</summary>
public readonly record struct ScriptedTap(float X, float Y, double AtSeconds);

/// <summary>
/// The window's input with scripted presses on top (--tap), so that a run without a person can open
/// panels and press buttons for a screenshot: each tap holds the pointer at its point for a tenth of a
/// second from its moment (real seconds of the game's clock), then lets go there.
/// </summary>
public sealed class ScriptedTaps(IInputSource inner, IReadOnlyList<ScriptedTap> taps, Func<double> clock) : IInputSource
{
    public const double HoldSeconds = 0.1;

    public void Sample(ref InputSample sample)
    {
        inner.Sample(ref sample);
        double now = clock();
        foreach (var tap in taps)
        {
            // The pointer stays on the point a little after letting go, so that the release lands on what was pressed.
            if (now < tap.AtSeconds || now >= tap.AtSeconds + 2 * HoldSeconds) continue;
            sample.PrimaryHeld = now < tap.AtSeconds + HoldSeconds;
            sample.Position = new System.Numerics.Vector2(tap.X, Shredline.Platform.Letterbox.CanvasHeight - tap.Y);
            return;
        }
    }
}
