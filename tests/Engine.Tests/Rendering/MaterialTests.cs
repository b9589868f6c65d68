/*
 * Tests how a renderer's effective colour comes from its property block first and its shared
 * material second. A block is a plain container: changes to it reach a renderer only through
 * SetPropertyBlock, and GetPropertyBlock copies the renderer's values out again. The last test
 * covers the material's own colour names and its copy constructor.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests() => Runtime.Reset();

    private static MeshRenderer NewRenderer(Material m) => MeshRenderer.Create("R", Primitives.Box(), m);

    [Fact]
    public void An_override_changes_one_renderer_and_never_the_shared_material()
    {
        var shared = new Material(Color.Gray);
        var a = NewRenderer(shared);
        var b = NewRenderer(shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Red);
        a.SetPropertyBlock(block);

        Assert.Equal(Color.Red, a.EffectiveColor);
        // The second renderer shares the material but has no block, so it shows whether the
        // override leaked.
        Assert.Equal(Color.Gray, b.EffectiveColor);
        Assert.Equal(Color.Gray, shared.Color);

        block.SetColor("_BaseColor", Color.Blue); // the renderer keeps its own copy
        Assert.Equal(Color.Red, a.EffectiveColor);
    }

    [Theory]
    [InlineData(true, false, "red")]
    [InlineData(false, true, "green")]
    [InlineData(true, true, "red")]
    [InlineData(false, false, "gray")]
    public void BaseColor_wins_over_Color_and_the_material_is_the_fallback(bool baseColor, bool color, string expected)
    {
        var r = NewRenderer(new Material(Color.Gray));
        var block = new MaterialPropertyBlock();
        if (baseColor) block.SetColor("_BaseColor", Color.Red);
        // _Color is written last, so when both are set a red result proves that the name decides,
        // not the order of writing.
        if (color) block.SetColor("_Color", Color.Green);
        r.SetPropertyBlock(block);
        // Attribute arguments must be constants, so the cases name their colours as text and are
        // mapped to Color values here.
        var want = expected switch { "red" => Color.Red, "green" => Color.Green, _ => Color.Gray };
        Assert.Equal(want, r.EffectiveColor);
    }

    [Fact]
    public void Clearing_the_override_shows_the_material_colour_again()
    {
        var r = NewRenderer(new Material(Color.Gray));
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);
        Assert.True(r.HasPropertyBlock);

        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        Assert.Equal(Color.Gray, r.EffectiveColor);

        // Removing the override left the local block untouched, so it still holds red and can be
        // applied again.
        r.SetPropertyBlock(block);
        block.Clear();
        // Clear empties just the local block; it has to be set again before the renderer drops its
        // red.
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Gray, r.EffectiveColor);
    }

    [Fact]
    public void Reading_the_block_back_gives_a_copy_to_change_and_write()
    {
        var r = NewRenderer(new Material(Color.Gray));
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Green);
        r.SetPropertyBlock(block);

        var read = new MaterialPropertyBlock();
        // A leftover entry, there to prove that reading replaces the contents of the block instead
        // of merging into them.
        read.SetColor("_Other", Color.Blue);
        r.GetPropertyBlock(read);
        Assert.False(read.HasColor("_Other"));
        Assert.Equal(Color.Green, read.GetColor("_Color"));

        read.SetColor("_BaseColor", Color.Red);
        r.SetPropertyBlock(read);
        // The renderer now holds green under _Color and red under _BaseColor, and the latter wins.
        Assert.Equal(Color.Red, r.EffectiveColor);
    }

    [Fact]
    public void Main_colour_answers_to_both_names_and_a_copy_is_independent()
    {
        var m = new Material(Color.White);
        // On a material the two names reach the same colour, whereas a property block keeps them
        // as separate entries with a priority.
        m.SetColor("_BaseColor", Color.Red);
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        m.SetColor("_EmissionColor", Color.Blue);
        Assert.True(m.HasProperty("_EmissionColor"));

        // The initializer runs after the copy constructor, so green replaces the copied red in the
        // copy alone, while the emission colour shows that other properties came along.
        var copy = new Material(m) { Color = Color.Green };
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Blue, copy.GetColor("_EmissionColor"));
        Assert.Equal(Material.PropertyToId("_Color"), Material.ColorId);
    }
}
