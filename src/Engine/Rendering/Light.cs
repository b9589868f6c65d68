namespace Engine.Rendering;

public enum LightType { Directional }

public enum LightShadows { None, Hard }

/// <summary>A light in the scene. The sun is a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    [Serialized] private LightType type = LightType.Directional;
    [Serialized] private Color color = Color.White;
    [Serialized] private float intensity = 1f;
    [Serialized] private LightShadows shadows = LightShadows.Hard;
    [Serialized] private float shadowStrength = 0.65f;

    public Light() => RenderRegistry.Lights.Add(this);

    public LightType Type { get => type; set => type = value; }
    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = MathF.Max(0, value); }
    public LightShadows Shadows { get => shadows; set => shadows = value; }

    /// <summary>How dark shadowed ground gets: 0 no shadow, 1 only ambient light.</summary>
    public float ShadowStrength { get => shadowStrength; set => shadowStrength = Mathx.Clamp01(value); }

    /// <summary>The direction the light travels (its object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that lights the world: <see cref="RenderSettings.Sun"/> when set and live, else the first
    /// live directional light, else null (the world is then lit by ambient light alone).</summary>
    public static Light? Sun
    {
        get
        {
            var sun = RenderSettings.Sun;
            if (sun.IsAlive() && sun.IsActiveAndEnabled) return sun;
            var list = RenderRegistry.Lights.Items;
            for (int i = 0; i < list.Count; i++)
                if (LiveList<Light>.IsLive(list[i]) && list[i].type == LightType.Directional) return list[i];
            return null;
        }
    }
}
