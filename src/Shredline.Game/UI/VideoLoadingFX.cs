using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// The please-wait animation: three circles that each move on to the next one's place, one place
/// every <see cref="spinTime"/> + 0.1 s, for as long as the overlay is up.
/// </summary>
public sealed class VideoLoadingFX : Component
{
    public float spinTime = 1f;
    public RectTransform?[] circles = new RectTransform?[3];
    public Vector3[] positions = new Vector3[3];
    public int iteration;

    private bool captured;
    private RoutineHandle loop;

    protected override void OnEnable()
    {
        if (!captured)
        {
            captured = true;
            for (int i = 0; i < 3; i++)
                if (circles[i].IsAlive()) positions[i] = circles[i]!.LocalPosition;
        }
        for (int i = 0; i < 3; i++)
            if (circles[i].IsAlive()) circles[i]!.LocalPosition = positions[i];
        loop = StartRoutine(Spin());
    }

    protected override void OnDisable()
    {
        if (loop.IsRunning) StopRoutine(loop);
        for (int i = 0; i < 3; i++)
            if (circles[i].IsAlive()) Tween.Kill(circles[i]);
        iteration = 0;
    }

    private IEnumerator<Wait> Spin()
    {
        while (true)
        {
            for (int i = 0; i < 3; i++)
            {
                var c = circles[i];
                if (!c.IsAlive()) continue;
                Tween.LocalMove(c, positions[(i + iteration + 1) % 3], spinTime).SetEase(Ease.InOutQuad);
            }
            iteration = (iteration + 1) % 3;
            yield return Wait.Seconds(spinTime + 0.1f);
        }
    }
}
