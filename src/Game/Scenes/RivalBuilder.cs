/*
 * Assembles a computer-run competitor in a single call: the root object carries the gameplay
 * components, and a child named "Model" holds the rig and animator. Components are created in
 * dependency order and then linked by field assignment, so the owner, trainer and visual exist
 * before AIPlayer receives them.
 */
using Engine.Animation;
using Engine.Navigation;

namespace ZOQ;

/// <summary>A rival as the scene authors it: a dressed character in its own colours on a navigation agent, with
/// its owner, trainer, animation wrapper, nameplate and the decision routine.</summary>
public static class RivalBuilder
{
    private static readonly Color[] Shirts =
    [
        new(0.92f, 0.3f, 0.28f), new(0.3f, 0.78f, 0.38f), new(0.95f, 0.62f, 0.18f), new(0.62f, 0.38f, 0.9f),
    ];

    public static AIPlayer Build(int index, Transform parent, Vector3 position, Transform throwPad)
    {
        var go = new GameObject("Rival " + (index + 1), null, parent);
        go.Transform.Position = position;
        var owner = go.AddComponent<Owner>();
        owner.throwPad = throwPad;

        var model = new GameObject("Model", null, go.Transform);
        var rig = model.AddComponent<HumanoidRig>();
        // The remainder wraps the palette: with four shirts, index 4 gets the same colour as index
        // 0. A negative index such as -1 keeps its sign and would throw.
        var look = HumanoidLook.Default with { Shirt = Shirts[index % Shirts.Length] };
        HumanoidBody.Dress(rig, look);
        var animator = model.AddComponent<Animator>();
        animator.controller = new HumanoidController();
        animator.rig = rig;

        var agent = go.AddComponent<NavMeshAgent>();
        agent.Acceleration = 24f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.3f;

        var visual = go.AddComponent<CharacterAnimator>();
        // The trainer's characterController is left unset here, unlike in PlayerBuilder, because a
        // rival carries a NavMeshAgent instead.
        var trainer = go.AddComponent<Trainer>();
        (trainer.owner, trainer.visual) = (owner, visual);

        var ai = go.AddComponent<AIPlayer>();
        (ai.owner, ai.trainer, ai.visual) = (owner, trainer, visual);
        ai.nameplate = WorldLabel.Create(go.Transform, new Vector3(0, 2.5f, 0), 2.2f, Color.White);
        return ai;
    }
}
