using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The labels over the ranch's signs, bars and the bar pad in the gameplay scene as built: from near (the
/// label at its own size) and from far (grown to stay readable), every line stands above what it is written over,
/// so no board, top bar or post cuts through it.</summary>
public sealed class SignLabelTests : IDisposable
{
    private readonly GamePlayWorld world = new();

    public SignLabelTests() => world.Load();

    public void Dispose() => world.Dispose();

    public enum Piece { HomePlot, HomeIncome, HomeOwner, RivalPlot, RivalOwner, HomeBar, BarPad }

    public static TheoryData<Piece, float> Rows()
    {
        var rows = new TheoryData<Piece, float>();
        foreach (var piece in Enum.GetValues<Piece>())
        {
            rows.Add(piece, 8f);
            rows.Add(piece, 40f);
        }
        return rows;
    }

    // The label and the thing it stands over: a sign's whole model, a bar's frame, or for the pad the bar beside it.
    private (WorldLabel label, Transform under) Find(Piece piece)
    {
        var home = world.Manager.bases[0];
        var rival = world.Manager.bases[1];
        var pad = Runtime.FindObjectOfType<BarUpgradePad>()!;
        return piece switch
        {
            Piece.HomePlot => (home.plotLabel!, home.plotLabel!.Transform.Parent!),
            Piece.HomeIncome => (home.incomeLabel!, home.incomeLabel!.Transform.Parent!),
            Piece.HomeOwner => (home.ownerLabel!, home.ownerLabel!.Transform.Parent!),
            Piece.RivalPlot => (rival.plotLabel!, rival.plotLabel!.Transform.Parent!),
            Piece.RivalOwner => (rival.ownerLabel!, rival.ownerLabel!.Transform.Parent!),
            Piece.HomeBar => (home.bar!.label!, home.bar.Transform),
            _ => (pad.label!, home.bar!.Transform),
        };
    }

    /// <summary>The highest point of the colliders and meshes under <paramref name="root"/>, texts left out.</summary>
    private static float Top(Transform root)
    {
        float top = float.MinValue;
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(true)) top = MathF.Max(top, c.Bounds.Max.Y);
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(true)) top = MathF.Max(top, r.Bounds.Max.Y);
        return top;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_label_stands_clear_above_what_it_is_written_over(Piece piece, float distance)
    {
        var (label, under) = Find(piece);
        // The labels turn to and size themselves for this eye, level with them, straight in front of the sign.
        var eye = new GameObject("Eye").Transform;
        var at = label.Transform.Position;
        eye.Position = new Vector3(at.X, at.Y, at.Z + distance);
        WorldLabel.cam = eye;
        world.Run(1f);
        Assert.True(label.tmp!.Enabled, $"the {piece} label is not shown from {distance} m");
        Assert.False(string.IsNullOrEmpty(label.tmp.PlainText), $"the {piece} label is empty");

        float height = label.tmp.Extent.Y * label.Transform.LossyScale.Y;
        float foot = label.Transform.Position.Y - height / 2f;
        float top = Top(under);
        Assert.True(foot >= top + 0.05f,
            $"the {piece} label's lowest line ({label.tmp.PlainText.Replace('\n', '|')}, {height:0.00} m tall at scale " +
            $"{label.Transform.LossyScale.Y:0.00}) reaches down to {foot:0.00} m, into what stands under it (top {top:0.00} m)");
    }

    [Theory]
    [InlineData(5f, 2)]   // the plot line lies under the buttons at the foot of the picture
    [InlineData(10f, 3)]  // grown to stay readable, the plot line reaches up past the income line's foot
    [InlineData(15f, 3)]
    [InlineData(25f, 3)]
    [InlineData(40f, 3)]
    public void The_lines_of_the_home_sign_never_overlap_on_screen_and_keep_their_order(float distance, int fit)
    {
        var home = world.Manager.bases[0];
        WorldLabel[] lines = [home.plotLabel!, home.incomeLabel!, home.ownerLabel!]; // bottom to top
        // The game's own camera, held still in front of the sign, a little below its labels and looking at them.
        var camera = Camera.Main!;
        camera.GetComponent<ThirdPersonCamera>()!.Enabled = false;
        var middle = home.incomeLabel!.Transform.Position;
        camera.Transform.Position = new Vector3(middle.X, middle.Y - 1f, middle.Z + distance);
        camera.Transform.Rotation = Mathx.LookRotation(middle - camera.Transform.Position, Vector3.UnitY);
        world.Run(1f);

        Rect? below = null;
        string belowText = "", belowAt = "";
        int shown = 0;
        foreach (var line in lines)
        {
            var t = line.tmp!;
            if (t.LayoutAlpha < 0.01f) continue;
            shown++;
            var box = t.ScreenBox;
            string at = $"{box.X:0},{box.Y:0} {box.Width:0}x{box.Height:0}";
            // The box the layout kept is where the line is drawn: round its anchor moved by the layout.
            var drawn = camera.WorldToScreenPoint(t.Transform.Position + t.LayoutOffset);
            Assert.True(MathF.Abs(box.Y + box.Height / 2 - drawn.Y) < 1f, $"'{t.PlainText}' is laid out at {at} but drawn round {drawn.Y:0}");
            string text = t.PlainText.Replace('\n', '|');
            if (below is { } b)
            {
                bool apart = box.X >= b.XMax || b.X >= box.XMax || box.Y >= b.YMax || b.Y >= box.YMax;
                Assert.True(apart, $"from {distance} m '{text}' at {at} overlaps '{belowText}' at {belowAt}");
                Assert.True(box.Y >= b.Y, $"from {distance} m '{text}' at {at} sits under '{belowText}' at {belowAt}");
            }
            below = box;
            belowText = text;
            belowAt = at;
        }
        Assert.True(shown >= fit, $"from {distance} m only {shown} of the sign's lines show, {fit} fit");
    }
}
