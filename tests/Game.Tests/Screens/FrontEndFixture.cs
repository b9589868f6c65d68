using Engine;
using Game.Tests.Ads;
using Services.RemoteConfig;

namespace Game.Tests.Screens;

/// <summary>A fresh engine and data folder, a remote configuration whose fetch never answers (so the test sets its
/// switches), links recorded instead of opened, and frame stepping helpers.</summary>
internal sealed class FrontEndFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly RemoteConfigFixture Remote = new(new FetchScript { Latency = TimeSpan.Zero, Outcome = FetchOutcome.Never });
    public readonly List<string> Opened = new();
    public readonly List<string> Built = new();

    public FrontEndFixture()
    {
        Application.UrlOpener = uri => { Opened.Add(uri.AbsoluteUri); return true; };
    }

    public Core.LogCapture Log => Remote.Log;

    /// <summary>Registers marker scenes that only record that they were built.</summary>
    public void Marker(string name, int buildIndex) =>
        Runtime.Scenes.Register(name, buildIndex, () => { Built.Add(name); new GameObject(name + " marker"); });

    public RemoteConfigurationSetting StartRemote(int gameScreens)
    {
        var remote = Remote.Create();
        Runtime.Step(Dt);
        remote.GameScreens = gameScreens;
        return remote;
    }

    public static void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        Runtime.Step(frames, Dt);
    }

    public void Dispose()
    {
        Application.UrlOpener = null;
        Remote.Dispose();
    }
}
