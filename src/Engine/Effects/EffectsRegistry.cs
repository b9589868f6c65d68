using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The live particle systems and trails, and the system that moves them each frame.</summary>
internal static class EffectsRegistry
{
    public static readonly LiveList<ParticleSystem> Systems = new();
    public static readonly LiveList<TrailRenderer> Trails = new();

    static EffectsRegistry() => Runtime.AddSystem(new EffectsSystem());

    private sealed class EffectsSystem : IEngineSystem
    {
        public int Order => 50;

        /// <summary>Particles move after the frame's updates, on scaled time.</summary>
        public void PostUpdate()
        {
            Systems.Prune();
            float dt = Time.DeltaTime;
            var list = Systems.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.GameObject == null || !s.IsActiveAndEnabled) continue;
                s.Simulate(dt);
            }
        }

        /// <summary>Trails sample their object's position after late updates, where it ends the frame.</summary>
        public void PreRender()
        {
            Trails.Prune();
            var list = Trails.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.GameObject == null || !t.IsDrawn) continue;
                t.Sample();
            }
        }

        public void Reset()
        {
            Systems.Clear();
            Trails.Clear();
        }
    }
}
