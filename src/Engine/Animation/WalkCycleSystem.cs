/*
 * Drives the walk animators from one engine system, which gets registered when the first
 * WalkCycleAnimator adds itself to the list.
 */
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Moves every walk cycle after the frame's updates (when the animals have set their flags), on scaled time.</summary>
internal static class WalkCycleSystem
{
    public static readonly LiveList<WalkCycleAnimator> Animators = new();

    static WalkCycleSystem() => Runtime.AddSystem(new System());

    private sealed class System : IEngineSystem
    {
        public int Order => 40;

        public void PostUpdate()
        {
            Animators.Prune();
            var list = Animators.Items;
            if (list.Count == 0) return;
            var camera = Camera.Main;
            // Without a main camera the view is null, and Animate then skips its culling test.
            Frustum? view = camera != null ? camera.Frustum : null;
            float dt = Time.DeltaTime;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                // Skipped animators keep their phase and weight, so they resume where they
                // stopped.
                if (a.GameObject == null || !a.IsActiveAndEnabled) continue;
                a.Animate(dt, view);
            }
        }

        public void Reset() => Animators.Clear();
    }
}
