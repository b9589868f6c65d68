using Engine.UI;

namespace ZOQ;

/// <summary>The full-screen fade to and from black. A black screen blocks every tap beneath it; a clear one lets
/// them through.</summary>
public partial class UIManager
{
    public const float FadeSeconds = 0.35f, OpeningFadeSeconds = 0.6f;

    /// <summary>A fade over 0.35 s, not started: the caller runs it inside its own routine.</summary>
    public IEnumerator<Wait> Fade(bool toBlack) => FadeRoutine(toBlack, FadeSeconds);

    public IEnumerator<Wait> FadeRoutine(bool toBlack, float time)
    {
        var f = fade;
        if (f == null) yield break;
        f.raycastTarget = true;
        float from = f.color.A, to = toBlack ? 1 : 0, t = 0;
        while (t < time)
        {
            f.color = new Color(0, 0, 0, from + Mathx.Clamp01(t / time) * (to - from));
            yield return Wait.NextFrame;
            t += Time.UnscaledDeltaTime;
        }
        f.color = new Color(0, 0, 0, to);
        f.raycastTarget = toBlack;
    }
}
