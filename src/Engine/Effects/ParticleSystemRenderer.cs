using Engine.Rendering;

namespace Engine.Effects;

public enum ParticleSprite { Circle, Soft, Square, Star }

/// <summary>How a particle system on the same object is drawn: camera-facing sprites tinted by the material's colour.
/// A system without one draws soft-edged circles with alpha blending.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Serialized] private ParticleSprite sprite = ParticleSprite.Circle;
    [Serialized] private bool additive;
    private ParticleSystem? system;

    public ParticleSystemRenderer() => CastShadows = false;

    public ParticleSprite Sprite { get => sprite; set => sprite = value; }

    /// <summary>Adds light instead of covering what is behind (glows, sparkles).</summary>
    public bool Additive { get => additive; set => additive = value; }

    public override Bounds Bounds
    {
        get
        {
            system ??= GetComponent<ParticleSystem>();
            return system?.ParticleBounds ?? new Bounds(Transform.Position, Vector3.Zero);
        }
    }
}
