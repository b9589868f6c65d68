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
        var steps = spareFades.Count > 0 ? spareFades.Pop() : new FadeSteps(this);
        steps.Begin(toBlack, time);
        return steps;
    }

    // A fade's steps, kept for the next fade once one has run to its end, so a throw's fades make nothing.
    private readonly Stack<FadeSteps> spareFades = new(4);

    /// <summary>One fade: the colour eases from where it is to black or clear over the time, a frame a step, on the
    /// unscaled clock; the fade blocks taps while it runs and after it when it ends black.</summary>
    private sealed class FadeSteps(UIManager ui) : IEnumerator<Wait>
    {
        private Image? f;
        private bool toBlack, started, done;
        private float from, to, t, time;

        public void Begin(bool black, float seconds)
        {
            toBlack = black;
            time = seconds;
            started = done = false;
        }

        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (done) return false;
            if (!started)
            {
                started = true;
                f = ui.fade;
                if (f == null) return End();
                f.raycastTarget = true;
                from = f.color.A;
                to = toBlack ? 1 : 0;
                t = 0;
            }
            else t += Time.UnscaledDeltaTime;
            if (t < time)
            {
                f!.color = new Color(0, 0, 0, from + Mathx.Clamp01(t / time) * (to - from));
                return true;
            }
            f!.color = new Color(0, 0, 0, to);
            f.raycastTarget = toBlack;
            return End();
        }

        private bool End()
        {
            done = true;
            f = null;
            ui.spareFades.Push(this);
            return false;
        }

        public void Reset() { }

        public void Dispose() { }
    }
}
