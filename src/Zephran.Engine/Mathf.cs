/*
 * Stateless float helpers: thin wrappers over MathF, plus clamping, interpolation and comparison
 * functions that settle their own edge cases.
 */
namespace Zephran.Engine;

/// <summary>Float helpers the game's arithmetic is written against.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, a subnormal; it serves as a scale for differences near zero,
    /// not as a general tolerance.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary>Nearest integer; exact halves go to the even neighbour (0.5 → 0, 1.5 → 2, 2.5 → 2).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0, which avoids dividing by zero. A descending range works too: from 10 to
    /// 0, v = 4 gives -6 / -10 = 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Landing exactly on the target once it is within maxDelta prevents overshoot: from 9 to 10
    /// with step 3 gives 10, not 12.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float Abs(float f) => MathF.Abs(f);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Log(float f, float p) => MathF.Log(f) / MathF.Log(p);
    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000; the Epsilon term keeps
    /// it above zero when both values are 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    public static float PingPong(float t, float length)
    {
        // One full cycle is twice the length. With length 3, t = 4 gives 3 - |4 - 3| = 2. The
        // remainder keeps the sign of t, so -1 is first moved to 5, giving 1.
        t %= length * 2f;
        if (t < 0) t += length * 2f;
        return length - MathF.Abs(t - length);
    }
}
