/*
 * Maps linear progress to eased progress for Tween.Step, which passes the result to Apply;
 * progress outside 0 to 1 is held at the ends.
 */
namespace ReflexRings.Engine;

public static class Easing
{
    /// <summary>The eased value of progress t (0 to 1); every curve maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // The remaining progress, from which the out curves mirror the in curves: InOutQuad at t =
        // 0.75 has u = 0.25 and gives 1 - 2 * 0.0625 = 0.875.
        float u = 1f - t;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - u * u,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * u * u,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - u * u * u,
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u,
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - u * u * u * u,
            Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u,
            _ => t,
        };
    }
}
