namespace ZOQ;

// Steps whose game pieces have not landed yet: each records what is missing instead of pretending.
public sealed partial class AutoTest
{
    private IEnumerator<Wait> DoThrow(string tag, float targetMeter)
    {
        Check(tag + " scripted throw", false, "missing: the throw sequence (ThrowController) is not in the game yet");
        yield break;
    }

    private static ThrowOutcome? LastThrowOutcome() => null;
}
