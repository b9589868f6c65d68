using Engine.Rendering;

namespace ZOQ;

/// <summary>Sky, sun, ambient light and the haze that swallows the far lane.</summary>
public static class SceneLook
{
    public static readonly Color Sky = new(0.52f, 0.78f, 0.98f);

    /// <summary>The game's sky and light; the demos may turn the sun (pitch and yaw in degrees).</summary>
    public static Light Apply(float sunPitch = 52f, float sunYaw = -30f)
    {
        RenderSettings.SkyColor = Sky;
        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.85f, 0.98f);
        RenderSettings.FogStartDistance = 70f;
        RenderSettings.FogEndDistance = 320f;

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.78f;
        sun.Shadows = LightShadows.Hard;
        sunGo.Transform.Rotation = Mathx.Euler(sunPitch, sunYaw, 0f);
        RenderSettings.Sun = sun;
        return sun;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = 600f;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }
}
