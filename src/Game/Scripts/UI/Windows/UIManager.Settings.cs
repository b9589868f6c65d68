/*
 * Shows the stored settings, changes them from button presses and guards the progress reset with a
 * second press. WireSettings connects the buttons; the setting buttons go through ChangeSettings,
 * which edits the save's settings object, applies it and redraws from it. The window holds no copy
 * of the values: StoredSettings looks them up each time, and without a live manager or a save the
 * changes and redraws do nothing. OpenSettings must clear the reset count before the window is
 * shown.
 */
using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The Settings window: music, sound, camera sensitivity and graphics quality, applied at once and kept
/// in the save file (written when the window closes, or by any earlier save); and a two-press progress reset.</summary>
public partial class UIManager
{
    public Button? musicToggle;
    public Button? sfxToggle;
    public Button? sensMinus;
    public Button? sensPlus;
    public Label? sensText;
    public Button? qualLow;
    public Button? qualMed;
    public Button? qualHigh;
    public Button? resetButton;
    public Label? settingsInfo;

    /// <summary>
    /// Presses of the reset button since the window was opened; 2 carries out the reset.
    /// </summary>
    internal int resetPresses;

    public const float MinSensitivity = 0.3f, MaxSensitivity = 2.5f;

    /// <summary>The version shown in the settings line: the game assembly's.</summary>
    public static string AppVersion => typeof(UIManager).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    private static SettingsSave? StoredSettings => GameManager.I.IsAlive() ? GameManager.I.Save?.settings : null;

    public virtual void OpenSettings()
    {
        if (!settingsPanel.IsAlive()) return;
        // Count and label go back together, so a first press made before the window was closed
        // can't arm the button on the next opening.
        resetPresses = 0;
        UIKit.SetLabel(resetButton, "Reset Progress (dev)");
        Open(settingsPanel);
        RefreshSettings();
    }

    public void RefreshSettings()
    {
        var s = StoredSettings;
        if (s == null) return;
        Toggle(musicToggle, s.music ? "Music: ON" : "Music: OFF", s.music);
        Toggle(sfxToggle, s.sfx ? "Sound: ON" : "Sound: OFF", s.sfx);
        if (sensText != null) sensText.text = s.cameraSensitivity.ToString("0.0", CultureInfo.CurrentCulture);
        // For a quality from 0 to 2 exactly one of the three buttons is blue; SetQuality keeps the
        // value in that range.
        Tint(qualLow, s.quality == 0 ? Blue : Gray);
        Tint(qualMed, s.quality == 1 ? Blue : Gray);
        Tint(qualHigh, s.quality == 2 ? Blue : Gray);
        if (settingsInfo != null) settingsInfo.text = SettingsLine(s.quality);
    }

    /// <summary>"Ads: …   AI players: … (applies on restart)   v…".</summary>
    public static string SettingsLine(int quality) =>
        string.Format(CultureInfo.CurrentCulture, "Ads: {0}   AI players: {1} (applies on restart)   v{2}",
            AdsProviderName, GameManager.AiCountForQuality(quality), AppVersion);

    private static void Toggle(Button? b, string label, bool on)
    {
        UIKit.SetLabel(b, label);
        Tint(b, on ? Green : Gray);
    }

    private static void Tint(Button? b, Color c)
    {
        var img = b != null ? b.GameObject.GetComponent<Image>() : null;
        if (img != null) img.color = c;
    }

    /// <summary>Wires the settings buttons; each change is applied at once and shown.</summary>
    private void WireSettings()
    {
        // The listeners attach only to buttons that exist now, so the settings panel must be built
        // before this runs.
        musicToggle?.onClick.AddListener(() => ChangeSettings(s => s.music = !s.music));
        sfxToggle?.onClick.AddListener(() => ChangeSettings(s => s.sfx = !s.sfx));
        // The lambda ignores its argument because ChangeSensitivity, like SetQuality, fetches the
        // stored settings itself.
        sensMinus?.onClick.AddListener(() => ChangeSettings(_ => ChangeSensitivity(-0.1f)));
        sensPlus?.onClick.AddListener(() => ChangeSettings(_ => ChangeSensitivity(0.1f)));
        qualLow?.onClick.AddListener(() => ChangeSettings(_ => SetQuality(0)));
        qualMed?.onClick.AddListener(() => ChangeSettings(_ => SetQuality(1)));
        qualHigh?.onClick.AddListener(() => ChangeSettings(_ => SetQuality(2)));
        resetButton?.onClick.AddListener(OnResetPressed);
    }

    private void ChangeSettings(Action<SettingsSave> change)
    {
        var s = StoredSettings;
        if (s == null) return;
        change(s);
        // The manager is known to exist here, since StoredSettings gives null without one.
        // Applying comes after the change, so that the new values take effect.
        GameManager.I!.ApplySettings();
        RefreshSettings();
    }

    /// <summary>Adds <paramref name="d"/> to the camera sensitivity, kept within 0.3 to 2.5.</summary>
    public static void ChangeSensitivity(float d)
    {
        var s = StoredSettings;
        // A step that would pass a limit stops on it: 2.45 + 0.1 gives 2.5, and 0.35 - 0.1 gives
        // 0.3.
        if (s != null) s.cameraSensitivity = Math.Clamp(s.cameraSensitivity + d, MinSensitivity, MaxSensitivity);
    }

    public static void SetQuality(int q)
    {
        var s = StoredSettings;
        if (s != null) s.quality = Math.Clamp(q, 0, 2);
    }

    private void OnResetPressed()
    {
        resetPresses++;
        // The first press only changes the label to the warning; the second reaches the reset.
        if (resetPresses >= 2)
        {
            if (GameManager.I.IsAlive()) GameManager.I.ResetProgress();
            return;
        }
        UIKit.SetLabel(resetButton, "Tap again to ERASE");
    }
}
