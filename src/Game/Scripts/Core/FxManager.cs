using Engine.Effects;
using Engine.Rendering;

namespace ZOQ;

/// <summary>Plays the game's six particle effects at world points, recycling finished instances per effect so a
/// busy moment grows each pool once and later effects create nothing. Also holds the throws' trail material.</summary>
public sealed class FxManager : Component
{
    public static FxManager? I;

    public ParticleSystem? poofPrefab, sparklePrefab, confettiPrefab, coinPrefab, landPrefab, levelUpPrefab;
    public Material? trailMaterial;

    /// <summary>Idle instances of each template, oldest first.</summary>
    public readonly Dictionary<ParticleSystem, Queue<ParticleSystem>> pools = new();
    /// <summary>Instances playing now.</summary>
    public readonly List<ParticleSystem> live = new(16);
    /// <summary>The template each instance was made from.</summary>
    public readonly Dictionary<ParticleSystem, ParticleSystem> origin = new();

    protected override void Awake() => I = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so a newer manager that has taken
        // over stays registered.
        if (I == this) I = null;
    }

    public static void Poof(Vector3 p) { if (I.IsAlive()) I.Play(I.poofPrefab, p); }
    public static void Sparkle(Vector3 p) { if (I.IsAlive()) I.Play(I.sparklePrefab, p); }
    public static void Confetti(Vector3 p) { if (I.IsAlive()) I.Play(I.confettiPrefab, p); }
    public static void Coins(Vector3 p) { if (I.IsAlive()) I.Play(I.coinPrefab, p); }
    public static void Land(Vector3 p) { if (I.IsAlive()) I.Play(I.landPrefab, p); }
    public static void LevelUp(Vector3 p) { if (I.IsAlive()) I.Play(I.levelUpPrefab, p); }

    /// <summary>Idle instances made of each effect ahead of play: four, since several owners' catches, pen arrivals
    /// and landings often play the same poof, sparkle or landing at once (three sparkles together are seen in a
    /// minute of play).</summary>
    public const int IdlePerEffect = 4;

    /// <summary>Makes <see cref="IdlePerEffect"/> idle instances of every effect ahead of play (while the scene is
    /// built), their particle buffers made by a play stopped at once, so the effects of play (a rival's catch, its
    /// animal's arrival, both at the same moment) make nothing.</summary>
    public void Prewarm()
    {
        ReadOnlySpan<ParticleSystem?> templates = [poofPrefab, sparklePrefab, confettiPrefab, coinPrefab, landPrefab, levelUpPrefab];
        foreach (var template in templates)
        {
            if (!template.IsAlive() || pools.ContainsKey(template)) continue;
            var queue = pools[template] = new Queue<ParticleSystem>(4);
            for (int i = 0; i < IdlePerEffect; i++)
            {
                var fx = Instantiate(template, Transform);
                origin[fx] = template;
                fx.Play(true);
                fx.Stop(true, StopBehavior.StopEmittingAndClear);
                fx.GameObject.SetActive(false);
                queue.Enqueue(fx);
            }
        }
    }

    private void Play(ParticleSystem? template, Vector3 pos)
    {
        if (!template.IsAlive()) return;
        if (!pools.TryGetValue(template, out var queue))
        {
            queue = new Queue<ParticleSystem>(4);
            pools[template] = queue;
        }
        ParticleSystem? fx = null;
        // Instances destroyed while idle are dropped here along with their origin entry, until a
        // usable one turns up or the queue is empty.
        while (queue.Count > 0)
        {
            var candidate = queue.Dequeue();
            if (!candidate.IsDestroyed) { fx = candidate; break; }
            origin.Remove(candidate);
        }
        if (fx == null)
        {
            fx = Instantiate(template, Transform);
            origin[fx] = template;
        }
        fx.Transform.Position = pos;
        fx.GameObject.SetActive(true);
        fx.Clear(true);
        fx.Play(true);
        live.Add(fx);
    }

    protected override void Update()
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // entry 2, already checked, to index 1.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var fx = live[i];
            if (!fx.IsDestroyed && fx.IsPlayingOrShowing(true)) continue;
            live.RemoveAt(i);
            if (fx.IsDestroyed)
            {
                origin.Remove(fx);
                continue;
            }
            fx.GameObject.SetActive(false);
            if (origin.TryGetValue(fx, out var template) && pools.TryGetValue(template, out var queue)) queue.Enqueue(fx);
        }
    }
}
