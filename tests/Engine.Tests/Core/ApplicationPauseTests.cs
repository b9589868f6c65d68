using Engine;

namespace Engine.Tests.Core;

/// <summary>What a window host reports as the application going to the background and coming back.</summary>
public class ApplicationPauseTests : EngineTestBase
{
    private sealed class PauseLog : Component
    {
        public readonly List<bool> calls = new();
        protected override void OnApplicationPause(bool paused) => calls.Add(paused);
    }

    [Fact]
    public void ReportedPauseStates_SendOnePauseAndOneResume_PerChange()
    {
        var log = new GameObject("log").AddComponent<PauseLog>();

        foreach (bool paused in new[] { false, true, true, true, false, false, true })
        {
            Runtime.SetPaused(paused);
            Runtime.Step(Dt);
        }

        Assert.Equal([true, false, true], log.calls);
        Assert.True(Application.IsPaused);
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]  // minimised
    [InlineData(false, true, false, true)]  // hidden after being shown
    [InlineData(false, true, true, false)]  // opened hidden for a screenshot run: not a pause
    [InlineData(true, true, true, true)]    // but minimising still is
    public void AWindow_IsInTheBackground_WhenMinimisedOrHiddenAfterShowing(bool minimised, bool hidden, bool openedHidden,
        bool background) =>
        Assert.Equal(background, Application.WindowInBackground(minimised, hidden, openedHidden));
}
