namespace Shredline.Engine.Tweens;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots and settles in decaying swings (Penner's elastic ease-out, period 0.3).</summary>
    OutElastic,

    /// <summary>Overshoots a little and comes back.</summary>
    OutBack,

    /// <summary>Springs past the end value a few times, settling on it.</summary>
    Spring,

    /// <summary>Kicks out towards the end value and swings back to rest at the start.</summary>
    Punch,
}

/// <summary>The ease curves: progress 0..1 in, shaped progress out (0 at 0 and 1 at 1, except <see cref="Ease.Punch"/>, which returns to 0).</summary>
public static class Eases
{
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + 1f;
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Spring:
            {
                float v = MathX.Clamp01(t);
                return (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
            }
            case Ease.Punch:
            {
                float v = MathX.Clamp01(t);
                // two damped swings; the first peak reaches about the full distance
                return 1.27f * MathF.Sin(v * 4f * MathF.PI) * (1f - v) * (1f - v);
            }
            default:
                return t;
        }
    }
}
