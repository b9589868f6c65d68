namespace ZOQ;

public sealed partial class AdsManager
{
    /// <summary>Where rewarded ads come from when the studio ad manager is absent.</summary>
    public interface IRewardedProvider
    {
        string Name { get; }
        bool IsSupported { get; }
        void Initialize();
        /// <summary>Shows one ad; <paramref name="done"/> (true = rewarded) is called once, at once or later.</summary>
        void Show(Action<bool> done);
    }

    /// <summary>Development builds: the interface's countdown screen stands in for an ad, with an occasional no-fill.</summary>
    public sealed class SimulatedRewardedProvider : IRewardedProvider
    {
        public readonly AdsManager m;

        public SimulatedRewardedProvider(AdsManager m) => this.m = m;

        public string Name => "simulated";
        public bool IsSupported => true;
        public void Initialize() { }

        public void Show(Action<bool> done)
        {
            if (Rng.Value < m.simulatedNoFillChance)
            {
                UIManager.Toast("No ad available right now (simulated no-fill). Try again.", RefusalColor);
                done(false);
                return;
            }
            if (UIManager.I.IsAlive())
            {
                UIManager.I.ShowSimulatedAd(m.simulatedAdSeconds, done);
                return;
            }
            done(false);
        }
    }

    /// <summary>Release builds without the studio ad manager: every request fails at once.</summary>
    public sealed class UnavailableProvider : IRewardedProvider
    {
        public string Name => "unavailable";
        public bool IsSupported => false;
        public void Initialize() { }
        public void Show(Action<bool> done) => done(false);
    }
}
