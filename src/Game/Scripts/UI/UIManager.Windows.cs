namespace ZOQ;

// The windows' operations: the food shop, my animals, the index, the settings, the offline earnings, the
// simulated-ad screen and the fade.
public partial class UIManager
{
    public virtual void OpenFoodShop() => Open(foodPanel);
    public virtual void OpenAnimals() => Open(animalsPanel);
    public virtual void OpenIndex() => Open(indexPanel);
    public virtual void OpenSettings() => Open(settingsPanel);
    public virtual void ShowOfflineEarnings(double amount) { }

    /// <summary>The simulated rewarded-ad screen; <paramref name="done"/> hears once whether it counts as watched.</summary>
    public virtual void ShowSimulatedAd(float seconds, Action<bool> done) => done(false);

    public void DebugFinishSimulatedAd(bool completed) { }

    /// <summary>A fade to or from black over 0.35 s, not started: the caller runs it inside its own routine.</summary>
    public IEnumerator<Wait> Fade(bool toBlack) => FadeRoutine(toBlack, 0.35f);

    public IEnumerator<Wait> FadeRoutine(bool toBlack, float time)
    {
        if (fade.IsAlive()) fade.color = new Color(0, 0, 0, toBlack ? 1 : 0);
        yield break;
    }
}
