using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShadowCasterBoxTests
{
    // A sun straight overhead over a 26 m square at the origin, casters counting up to 60 m toward it.
    private static readonly ShadowCasterBox Box = new(Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, Vector3.Zero, 26f, 26f + 60f);

    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // in the middle of the covered area
    [InlineData(25f, 0f, 20f, true)]    // near its corner
    [InlineData(40f, 0f, 0f, false)]    // well beside it: casts its shadow off the map (the old 56 m sphere took it)
    [InlineData(0f, 0f, -45f, false)]   // in front of the camera but past the map's square
    [InlineData(0f, 80f, 0f, true)]     // high up toward the sun: its shadow still falls on the area
    [InlineData(0f, 90f, 0f, false)]    // beyond the casters' reach
    [InlineData(26.8f, 0f, 0f, true)]   // its centre outside, its 2 m wide body reaching in
    public void A_renderer_casts_on_the_map_only_when_its_bounds_meet_the_lights_box(float x, float y, float z, bool caster) =>
        Assert.Equal(caster, Box.Overlaps(new Bounds(new Vector3(x, y, z), new Vector3(2, 2, 2))));
}
