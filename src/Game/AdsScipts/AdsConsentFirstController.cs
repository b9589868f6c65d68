/// <summary>The first scene's start: the ad-consent panel until the player has pressed OK once (stored as
/// "ConsentAd" = 1), then a splash for 10 seconds, then the scene with build index 1.</summary>
public sealed class AdsConsentFirstController : Component
{
    public const string ConsentKey = "ConsentAd";
    public const float SplashSeconds = 10f;

    public bool isIOS;
    public GameObject? consentadPanel;
    public GameObject? userSplash;
    public string PrivacyLink = StoreLinks.PrivacyPolicy;

    /// <summary>The player has pressed OK on the consent panel (in this or an earlier run).</summary>
    public static bool ConsentGiven => Prefs.GetInt(ConsentKey) != 0;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (isIOS || ConsentGiven)
        {
            UserSplashScreen();
            return;
        }
        userSplash?.SetActive(false);
        consentadPanel?.SetActive(true);
    }

    public void Okbutton()
    {
        Prefs.SetInt(ConsentKey, 1);
        UserSplashScreen();
    }

    public void PrivacyOpen() => StoreLinks.Open(PrivacyLink, StoreLinks.PrivacyPolicy, nameof(PrivacyLink));

    private void UserSplashScreen()
    {
        userSplash?.SetActive(true);
        consentadPanel?.SetActive(false);
        Invoke(nameof(MainMenu), SplashSeconds);
    }

    private void MainMenu() => Runtime.Scenes.LoadScene(1);
}
