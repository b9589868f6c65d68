/*
 * Draws the registered trails as flat ribbons of quads. Draw opens one quad batch at the first
 * visible trail and shares it among the rest, then closes it and restores the state. DrawTrail
 * emits one quad per segment, walking from the object to its oldest point, and Vertex mirrors z
 * for raylib.
 */
using System.Numerics;
using Engine.Effects;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws trails as ribbons turned toward the camera, fading along their length.</summary>
internal sealed class TrailLayer : IWorldLayer
{
    public int Order => 5;

    public void Draw(in WorldView view)
    {
        var list = EffectsRegistry.Trails.Items;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.PositionCount == 0 || !t.IsDrawn) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
                // The default texture is plain white, so the vertex colour comes through
                // unchanged.
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
            }
            DrawTrail(t, view);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTrail(Effects.TrailRenderer t, in WorldView view)
    {
        // From the object (the live head) back to the oldest point.
        int n = t.PositionCount;
        var prevPos = t.Transform.Position;
        float prevAlong = 0f;
        for (int k = n - 1; k >= 0; k--)
        {
            var pos = t.GetPosition(k);
            float along = t.AgeFraction(k);
            var seg = pos - prevPos;
            // Points under 0.0001 units apart give no usable direction. prevPos stays put while
            // prevAlong advances, so several tiny steps add up until they are long enough to draw.
            if (seg.LengthSquared() < 1e-8f) { prevAlong = along; continue; }
            // The cross product is perpendicular to both the segment and the line from its
            // midpoint to the camera, which turns the ribbon's face to the viewer. Seen exactly
            // end-on it is zero, and the quad collapses.
            var side = Mathx.NormalizedOrZero(Vector3.Cross(seg, view.Position - (pos + prevPos) * 0.5f));
            // Half the width goes to each side, so a width of 0.4 puts the corners 0.2 from the
            // centre line.
            var a = side * (t.WidthAt(prevAlong) * 0.5f);
            var b = side * (t.WidthAt(along) * 0.5f);
            var ca = RaylibSpace.Color(t.ColorAt(prevAlong));
            var cb = RaylibSpace.Color(t.ColorAt(along));
            Vertex(prevPos - a, ca);
            Vertex(prevPos + a, ca);
            Vertex(pos + b, cb);
            Vertex(pos - b, cb);
            prevPos = pos;
            prevAlong = along;
        }
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
