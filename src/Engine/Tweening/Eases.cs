namespace Quillmoor.Engine.Tweening;

/// <summary>
/// The ease functions: normalized time t in [0, 1] to progress (0 at t = 0, 1 at t = 1 except for flashes).
/// The classic families follow Robert Penner's equations. Back takes an overshoot s (default 1.70158; in-out
/// scales it by 1.525). Elastic takes an amplitude a (default 1; below 1 counts as 1) and a period p (default
/// 0.3, in-out 0.45). Flash takes a number of flashes n (default 1; rounded, at least 1) and a strength k in
/// [−1, 1] (default 0): time is cut into n equal swings that go start→end, end→start, … (so an odd n ends at
/// the end, an even one at the start), each swing shaped linear/in-quad/out-quad/in-out-quad for
/// Flash/InFlash/OutFlash/InOutFlash; the swing is scaled by 1 − k·t for k ≥ 0 (fades out) and by 1 + k·(1 − t)
/// for k &lt; 0 (grows in).
/// </summary>
public static class Eases
{
    /// <summary>The default overshoot of the back family.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Evaluates an ease with its default parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// Evaluates an ease. <paramref name="overshootOrAmplitude"/> is the back overshoot, the elastic amplitude or
    /// the number of flashes; <paramref name="period"/> is the elastic period or the flash strength. NaN picks the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f)
                    return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc: return -(MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                {
                    float u = t * 2f;
                    if (u < 1f)
                        return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) - 1f);
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
                }
            case Ease.InBack: return InBack(t, Or(overshootOrAmplitude, DefaultOvershoot));
            case Ease.OutBack: return OutBack(t, Or(overshootOrAmplitude, DefaultOvershoot));
            case Ease.InOutBack: return InOutBack(t, Or(overshootOrAmplitude, DefaultOvershoot));
            case Ease.InElastic: return InElastic(t, Or(overshootOrAmplitude, 1f), Or(period, 0.3f));
            case Ease.OutElastic: return OutElastic(t, Or(overshootOrAmplitude, 1f), Or(period, 0.3f));
            case Ease.InOutElastic: return InOutElastic(t, Or(overshootOrAmplitude, 1f), Or(period, 0.45f));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashEase(ease, t, Or(overshootOrAmplitude, 1f), Or(period, 0f));
            default: return t;
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float OutPower(float t, int power)
    {
        float u = 1f - t;
        float p = u;
        for (int i = 1; i < power; i++)
            p *= u;
        return 1f - p;
    }

    private static float InOutPower(float t, int power)
    {
        if (t < 0.5f)
        {
            float u = 2f * t, p = u;
            for (int i = 1; i < power; i++)
                p *= u;
            return 0.5f * p;
        }
        return 0.5f + 0.5f * OutPower(2f * t - 1f, power);
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutBack(float t, float s)
    {
        float u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    private static float InOutBack(float t, float s)
    {
        s *= 1.525f;
        float u = t * 2f;
        if (u < 1f)
            return 0.5f * (u * u * ((s + 1f) * u - s));
        u -= 2f;
        return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }

    private static float ElasticPhase(ref float a, float p)
    {
        if (a < 1f)
        {
            a = 1f;
            return p / 4f;
        }
        return p / TwoPi * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float a, float p)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        float s = ElasticPhase(ref a, p);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        float s = ElasticPhase(ref a, p);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float a, float p)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        float s = ElasticPhase(ref a, p);
        float u = 2f * t - 1f;
        if (u < 0f)
            return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
        return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f + 1f;
    }

    private static float OutBounce(float t)
    {
        const float K = 7.5625f;
        if (t < 1f / 2.75f)
            return K * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return K * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return K * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return K * t * t + 0.984375f;
    }

    private static float FlashEase(Ease ease, float t, float flashes, float strength)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        t = Math.Clamp(t, 0f, 1f);
        float scaled = t * n;
        int swing = Math.Min((int)scaled, n - 1);
        float s = scaled - swing;
        float shaped = ease switch
        {
            Ease.InFlash => s * s,
            Ease.OutFlash => -s * (s - 2f),
            Ease.InOutFlash => s < 0.5f ? 2f * s * s : 1f - 2f * (1f - s) * (1f - s),
            _ => s,
        };
        float value = (swing & 1) == 0 ? shaped : 1f - shaped;
        float k = Math.Clamp(strength, -1f, 1f);
        float weight = k >= 0f ? 1f - k * t : 1f + k * (1f - t);
        return value * weight;
    }
}
