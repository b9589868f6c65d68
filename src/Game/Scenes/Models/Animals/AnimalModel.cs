using Engine.Animation;

namespace ZOQ;

/// <summary>What a species' model template carries for the animal that walks with it: the visual child that is
/// tinted, the walk-cycle animator, and the walking speed and label height that suit its body.</summary>
public sealed class AnimalModel : Component
{
    /// <summary>The visual child that mutations tint.</summary>
    public Transform? model;
    public WalkCycleAnimator? anim;
    /// <summary>World units per second at scale 1.</summary>
    public float walkSpeed = 3.2f;
    /// <summary>Height of the name label above the origin, in the model's own units.</summary>
    public float labelHeight = 2.2f;
    /// <summary>The look's family ("bunny", "fox", …).</summary>
    public string family = "";
}
