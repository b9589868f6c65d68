/*
 * Tests the global quality and render settings together with the choice of the sun light. These
 * settings are static, so the constructor resets the engine before each case. Shadows depend on
 * the quality switch, the shadow distance and the light itself, and the sun is the light named in
 * RenderSettings or else a fallback.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class QualityAndLightTests
{
    public QualityAndLightTests() => Runtime.Reset();

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_stays_in_range(float asked, float expected)
    {
        // The value is held between 0.25 and 1. NaN needs its own handling because comparisons
        // with it are false and an ordinary clamp would let it through.
        QualitySettings.RenderScale = asked;
        Assert.Equal(expected, QualitySettings.RenderScale);
    }

    [Fact]
    public void Shadows_need_the_switch_a_distance_and_a_sun_that_casts()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        Assert.Same(sun, Light.Sun);
        Assert.True(QualitySettings.ShadowsActive(sun));
        QualitySettings.ShadowDistance = 0;
        Assert.False(QualitySettings.ShadowsActive(sun));
        // The distance is restored first, so the next false result comes from the quality switch
        // alone.
        QualitySettings.ShadowDistance = 35;
        QualitySettings.Shadows = ShadowQuality.Disable;
        Assert.False(QualitySettings.ShadowsActive(sun));
        QualitySettings.Shadows = ShadowQuality.HardOnly;
        sun.Shadows = LightShadows.None;
        Assert.False(QualitySettings.ShadowsActive(sun));
        Assert.False(QualitySettings.ShadowsActive(null));
    }

    [Fact]
    public void A_reset_engine_starts_from_default_quality_and_look()
    {
        // Every value is moved off its default first; otherwise the checks after Reset would prove
        // nothing.
        QualitySettings.RenderScale = 0.5f;
        QualitySettings.ShadowDistance = 5;
        RenderSettings.Fog = true;
        RenderSettings.SkyColor = Color.Red;
        Runtime.Reset();
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.Equal(60f, QualitySettings.ShadowDistance);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(RenderSettings.DefaultSky, RenderSettings.SkyColor);
    }

    [Fact]
    public void The_named_sun_wins_and_fog_grows_linearly()
    {
        var first = new GameObject("A").AddComponent<Light>();
        var second = new GameObject("B").AddComponent<Light>();
        Assert.Same(first, Light.Sun);
        RenderSettings.Sun = second;
        Assert.Same(second, Light.Sun);
        EngineObject.Destroy(second.GameObject);
        // RenderSettings.Sun was not cleared by hand, so a destroyed light must be passed over and
        // the remaining one used.
        Assert.Same(first, Light.Sun);

        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 100;
        RenderSettings.FogEndDistance = 300;
        Assert.Equal(0f, RenderSettings.FogAmount(50));
        // Halfway through the band: (200 - 100) / (300 - 100) = 0.5. Distances of 50 and 1000 lie
        // outside it and are held at 0 and 1.
        Assert.Equal(0.5f, RenderSettings.FogAmount(200), 4);
        Assert.Equal(1f, RenderSettings.FogAmount(1000));
    }
}
