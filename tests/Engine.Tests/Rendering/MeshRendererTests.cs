/*
 * Tests the world bounds of mesh renderers, when they count as drawn, and what a copied object
 * shares with its source. A renderer counts as drawn while it is enabled, its object is active and
 * it has not been destroyed; hierarchy bounds follow the same idea. RenderRegistry lists the live
 * renderers, and a destroyed one is checked to be gone from it after an engine step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshRendererTests
{
    public MeshRendererTests() => Runtime.Reset();

    [Fact]
    public void World_bounds_follow_position_rotation_and_scale()
    {
        var r = MeshRenderer.Create("Box", Primitives.Box(1, 2, 4), new Material(Color.White));
        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.Rotation = Mathx.Euler(0, 90, 0);
        r.Transform.LocalScale = new Vector3(2, 1, 1);

        // The transform was changed after Create, so the bounds must reflect its current state,
        // not the one at creation.
        var b = r.Bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center, new Vec3Comparer(1e-4f));
        // Scaled to 2 × 2 × 4, then turned a quarter: x and z swap.
        Assert.Equal(new Vector3(4, 2, 2), b.Size, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Hierarchy_bounds_cover_drawn_children_only()
    {
        var root = new GameObject("Root");
        var mat = new Material(Color.White);
        var a = MeshRenderer.Create("A", Primitives.Box(), mat, root.Transform);
        a.Transform.LocalPosition = new Vector3(-3, 0, 0);
        var b = MeshRenderer.Create("B", Primitives.Box(), mat, root.Transform);
        b.Transform.LocalPosition = new Vector3(3, 0, 0);
        var hidden = MeshRenderer.Create("Hidden", Primitives.Box(), mat, root.Transform);
        hidden.Transform.LocalPosition = new Vector3(0, 50, 0);
        // If this inactive object were counted, the top of the bounds would be 50.5 instead of
        // 0.5.
        hidden.GameObject.SetActive(false);
        var off = MeshRenderer.Create("Off", Primitives.Box(), mat, b.Transform);
        off.Transform.LocalPosition = new Vector3(0, 0, 40);
        // Here the object stays active and just the component is off. It sits under B, one level
        // deeper, and would stretch the bounds to z = 40.5.
        off.Enabled = false;

        Assert.True(Renderer.TryGetHierarchyBounds(root, out var bounds));
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.5f), bounds.Min, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), bounds.Max, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Without_a_renderer_the_bounds_are_an_empty_box_at_the_object()
    {
        var root = new GameObject("Empty");
        root.Transform.Position = new Vector3(1, 2, 3);
        // The result is false, yet the out value is still usable: a box of zero size at the
        // object's position.
        Assert.False(Renderer.TryGetHierarchyBounds(root, out var bounds));
        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        Assert.Equal(Vector3.Zero, bounds.Size);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_are_not_drawn()
    {
        var mat = new Material(Color.White);
        var r = MeshRenderer.Create("R", Primitives.Box(), mat);
        Assert.True(r.IsDrawn);
        r.Enabled = false;
        Assert.False(r.IsDrawn);
        // Each condition is restored before the next is broken, so every false result has a single
        // cause.
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.False(r.IsDrawn);
        r.GameObject.SetActive(true);
        EngineObject.Destroy(r.GameObject);
        Assert.False(r.IsDrawn);
        // IsDrawn turns false as soon as Destroy is called; removal from the registry is expected
        // by the end of the next step.
        Runtime.Step(1f / 60);
        Assert.DoesNotContain(r, RenderRegistry.MeshRenderers.Items);
    }

    [Fact]
    public void A_copy_shares_mesh_and_material_but_not_the_colour_override()
    {
        var mat = new Material(Color.Gray);
        var r = MeshRenderer.Create("R", Primitives.Box(), mat);
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Red);
        r.SetPropertyBlock(block);
        // A setting of the renderer itself, changed here to show that Instantiate carries it over
        // while leaving the property block behind.
        r.CastShadows = false;

        var copy = EngineObject.Instantiate(r.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(r.Mesh, copy.Mesh);
        Assert.Same(mat, copy.SharedMaterial);
        Assert.False(copy.CastShadows);
        Assert.Equal(Color.Gray, copy.EffectiveColor);
        // The copy is registered by Instantiate itself, with no step needed.
        Assert.Contains(copy, RenderRegistry.MeshRenderers.Items);
    }
}
