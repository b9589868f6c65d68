/*
 * Drives the Settings window through clicks on its built buttons and checks where each change
 * lands: in the save's settings, in the static engine settings and in the window's own labels.
 * xUnit makes a new instance of the class for each case, so each one starts with its own
 * InterfaceWorld, which Dispose takes down. QualitySettings is static and outlives that world, so
 * Dispose has to put its values back by hand. The restart test swaps the world half way and must
 * read through the new one from then on.
 */
using Engine;
using Engine.Rendering;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>The Settings window: sensitivity and quality within their ranges, applied to the engine at once, kept
/// in the save file when the window closes and applied again on the next start.</summary>
public class SettingsWindowTests : IDisposable
{
    private InterfaceWorld w = new();

    public void Dispose()
    {
        w.Dispose();
        // The same values that the High button sets in the quality test, so a case that ended on
        // Low does not carry its settings into later tests.
        QualitySettings.Shadows = ShadowQuality.HardOnly;
        QualitySettings.RenderScale = 1;
        QualitySettings.ShadowDistance = 60;
    }

    /// <summary>
    /// Looked up through w on each use, so it follows the world when the restart test replaces it.
    /// The manager must already hold a save.
    /// </summary>
    private SettingsSave S => w.Manager.Save!.settings;

    /// <summary>
    /// The first two rows start at an end of the range and must stay there. From 1.0, four presses
    /// down give 0.6; from 2.4, three presses up would give 2.7 but stop at 2.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true, 1, "2.5")]
    [InlineData(0.3f, false, 1, "0.3")]
    [InlineData(1.0f, false, 4, "0.6")]
    [InlineData(2.4f, true, 3, "2.5")]
    public void Sensitivity_StepsByATenth_WithinItsRange(float start, bool plus, int presses, string shown)
    {
        S.cameraSensitivity = start;
        w.UI.OpenSettings();
        for (int i = 0; i < presses; i++) Click(plus ? w.UI.sensPlus! : w.UI.sensMinus!);
        Assert.Equal(shown, w.UI.sensText!.text);
        // Checks the stored number as well as the text, since rounding to one decimal could hide a
        // small overshoot.
        Assert.InRange(S.cameraSensitivity, UIManager.MinSensitivity, UIManager.MaxSensitivity);
    }

    [Fact]
    public void Quality_ChangesTheEngineAtOnce_AndTheRivalCountLine()
    {
        w.UI.OpenSettings();
        Click(w.UI.qualLow!);
        Assert.Equal(0, S.quality);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.Shadows);
        Assert.Equal(0.75f, QualitySettings.RenderScale);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Contains("AI players: 2 (applies on restart)", w.UI.settingsInfo!.text);
        Assert.Equal(UIManager.Blue, ColourOf(w.UI.qualLow!));
        Assert.Equal(UIManager.Gray, ColourOf(w.UI.qualHigh!));

        Click(w.UI.qualHigh!);
        Assert.Equal(ShadowQuality.HardOnly, QualitySettings.Shadows);
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.Equal(60, QualitySettings.ShadowDistance);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Contains("AI players: 4 (applies on restart)", w.UI.settingsInfo.text);
    }

    [Fact]
    public void Settings_AreSavedOnClose_AndAppliedOnTheNextStart()
    {
        w.UI.OpenSettings();
        Click(w.UI.musicToggle!);
        Click(w.UI.sfxToggle!);
        Click(w.UI.sensPlus!);
        Click(w.UI.qualLow!);
        Assert.Equal(("Music: OFF", UIManager.Gray), (LabelOf(w.UI.musicToggle!), ColourOf(w.UI.musicToggle!)));
        Assert.Equal("Sound: OFF", LabelOf(w.UI.sfxToggle!));
        Click(w.UI.settingsClose!);

        // Reads the save back through SaveManager instead of the live world, so a change that
        // stayed in memory fails here. The tuple compares exactly: one press must store the very
        // float 1.1f.
        var saved = SaveManager.Load(out _)!.settings;
        Assert.Equal((false, false, 1.1f, 0), (saved.music, saved.sfx, saved.cameraSensitivity, saved.quality));

        // A restart: the stored settings come back into the window and into the engine.
        QualitySettings.Shadows = ShadowQuality.HardOnly;
        var again = w.Restart();
        // Dispose works on w, so the restarted world has to be stored there to be taken down.
        w = again;
        again.UI.OpenSettings();
        Assert.Equal(ShadowQuality.Disable, QualitySettings.Shadows);
        Assert.Equal("1.1", again.UI.sensText!.text);
        Assert.Equal("Music: OFF", LabelOf(again.UI.musicToggle!));
    }

    [Fact]
    public void Reset_NeedsTwoPressesInOneOpening()
    {
        int resets = 0;
        // A counter takes the place of the wipe, so the test can tell how often it was confirmed.
        w.Manager.wipeSave = () => resets++;
        w.UI.OpenSettings();
        Click(w.UI.resetButton!);
        Assert.Equal("Tap again to ERASE", LabelOf(w.UI.resetButton!));
        Click(w.UI.settingsClose!);
        w.UI.OpenSettings();
        Assert.Equal("Reset Progress (dev)", LabelOf(w.UI.resetButton!));
        Click(w.UI.resetButton!);
        // The button has had two presses by now, but one in each opening: closing the window
        // dropped the first. The next press is the second of this opening and wipes.
        Assert.Equal(0, resets);
        Click(w.UI.resetButton!);
        Assert.Equal(1, resets);
    }
}
