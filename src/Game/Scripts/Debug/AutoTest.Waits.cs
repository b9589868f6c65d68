namespace ZOQ;

public sealed partial class AutoTest
{
    /// <summary>Ends when <paramref name="cond"/> holds or after <paramref name="timeout"/> seconds of unscaled
    /// time, whichever comes first; the condition is looked at once per frame (at least once), and a time-out
    /// is silent.</summary>
    public static IEnumerator<Wait> WaitUntil(Func<bool> cond, float timeout)
    {
        float elapsed = 0;
        while (true)
        {
            if (cond()) yield break;
            if (elapsed >= timeout) yield break;
            elapsed += Time.UnscaledDeltaTime;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Saves a screenshot of the finished frame as "<paramref name="name"/>.png" in the output folder.
    /// Returns once the picture has been taken, so the next step cannot change what it shows.</summary>
    public IEnumerator<Wait> Shot(string name)
    {
        yield return Wait.EndOfFrame;
        ScreenCapture.CaptureScreenshot(OutFile(name + ".png"));
        yield return Wait.EndOfFrame; // the next frame is drawn and captured
        yield return Wait.NextFrame;
    }

    /// <summary>A fixed pause in seconds of the scaled game clock.</summary>
    private static Wait Pause(float seconds) => Wait.ForSeconds(seconds);
}
