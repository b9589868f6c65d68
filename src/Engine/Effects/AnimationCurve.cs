/*
 * Interpolates a float over time from keys; the constructor sorts a private copy by time, and
 * Evaluate relies on that order to find the segment with one forward scan.
 */
namespace Engine.Effects;

public readonly record struct CurveKey(float Time, float Value);

/// <summary>A value over time from keys, linear between them and held flat beyond the first and last.</summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public static AnimationCurve Constant(float value) => new(new CurveKey(0, value));

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            // Keys almost touching act as a step to the later value, which avoids dividing by a
            // tiny span. With keys (0, 1) and (1, 0), time 0.25 gives 1 + (0 - 1) * 0.25 = 0.75.
            return span <= 1e-9f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}
