/*
 * Checks a WorldText by itself, without a camera or canvas: when it is shown, which way it is
 * drawn, and how its source turns into plain characters and styled runs. MakeText puts a fresh
 * text into a world that the constructor has just reset. Several tests watch Version, which rises
 * when the drawn content changes and stays put when the same characters are set again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Rendering;

public class WorldTextTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no objects carry over from one case to
    /// the next.
    /// </summary>
    public WorldTextTests() => Runtime.Reset();

    private static WorldText MakeText(Vector3 at)
    {
        var go = new GameObject("Label");
        go.Transform.Position = at;
        return go.AddComponent<WorldText>();
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(5f, true)]
    [InlineData(69.9f, true)]
    [InlineData(70f, false)]
    [InlineData(2f, false)]
    public void Shown_only_strictly_inside_the_distance_band(float distance, bool shown)
    {
        var t = MakeText(Vector3.Zero);
        t.MinDistance = 4;
        t.MaxDistance = 70;
        // The text stands at the origin, so the viewer's z alone gives the distance. Both limits
        // are outside the band: 4 and 70 give false, 69.9 gives true.
        Assert.Equal(shown, t.IsShownFrom(new Vector3(0, 0, -distance)));
    }

    [Fact]
    public void Facing_the_camera_looks_along_the_camera_to_text_direction()
    {
        var t = MakeText(new Vector3(0, 2, 10));
        // Turned 45° away, so its own rotation cannot pass for the facing one.
        t.Transform.Rotation = Mathx.Euler(0, 45, 0);
        Assert.Equal(t.Transform.Rotation, t.DrawRotation(Vector3.Zero));
        t.FaceCamera = true;
        // Viewer and text share height 2, so the direction between them is exactly +z.
        var forward = Vector3.Transform(Vector3.UnitZ, t.DrawRotation(new Vector3(0, 2, 0)));
        Assert.Equal(Vector3.UnitZ, forward, new Vec3Comparer(1e-4f));
        Assert.Equal(Mathx.Euler(0, 45, 0), t.Transform.Rotation); // the transform itself is left alone
    }

    [Fact]
    public void Markup_is_kept_out_of_the_drawn_characters_and_styles_its_runs()
    {
        var t = MakeText(Vector3.Zero);
        t.Text = "<color=#7CFF6B>YOUR BASE</color>\n<size=70%>a < b</size>";
        Assert.Equal("YOUR BASE\na < b", t.PlainText);
        Assert.Contains(t.Runs, r => r.Start == 0 && r.Length == 9 && r.Color == Color.FromHex("#7CFF6B"));
        // "YOUR BASE" takes 0 to 8 and the line break 9, so the second run starts at 10. The lone
        // "<" is no tag and stays.
        Assert.Contains(t.Runs, r => r.Start == 10 && r.Length == 5 && MathF.Abs(r.Scale - 0.7f) < 1e-4f);
        t.RichText = false;
        Assert.StartsWith("<color", t.PlainText);
    }

    [Fact]
    public void Parsed_runs_are_taken_as_given_and_clamped_to_the_text()
    {
        var t = MakeText(Vector3.Zero);
        int v = t.Version;
        // The text has 9 characters: the run from 5 is cut from length 40 to 4, and the one from
        // 50 is dropped.
        t.SetRuns("GOLD\n$5/s", [new TextRun(0, 4, Color.Yellow), new TextRun(5, 40, null, 0.7f), new TextRun(50, 3)]);
        Assert.True(t.Version > v);
        Assert.Equal("GOLD\n$5/s", t.PlainText);
        Assert.Equal(2, t.Runs.Count);
        Assert.Equal(Color.Yellow, t.Runs[0].Color);
        Assert.Equal(9, t.Runs[1].End);
    }

    [Fact]
    public void Characters_set_without_a_string_are_drawn_parsed_and_copied_and_cost_nothing_once_warm()
    {
        var t = MakeText(Vector3.Zero);
        Span<char> buffer = stackalloc char[64];
        // The span is passed in because a local function cannot capture it.
        void Show(int power, Span<char> b)
        {
            b.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"Rex\n<size=70%>Power {power}</size>", out int n);
            t.SetText(b[..n]);
        }
        Show(10, buffer);
        Assert.Equal("Rex\nPower 10", new string(t.PlainChars));
        Assert.Contains(t.Runs, r => r.Start == 4 && MathF.Abs(r.Scale - 0.7f) < 1e-4f);
        var extent = t.Extent;

        int v = t.Version;
        Show(10, buffer);
        Assert.Equal(v, t.Version); // the same characters again: nothing to bake anew
        Show(1234, buffer);
        Assert.True(t.Version > v);
        Assert.True(t.Extent.X > extent.X);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The warm-up reached four digits, so these three-digit texts are no longer than what was
        // already held. Reading the extent and characters brings parsing and measuring into the
        // count.
        for (int p = 100; p < 200; p++)
        {
            Show(p, buffer);
            _ = t.Extent;
            _ = t.PlainChars;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("Rex\n<size=70%>Power 199</size>", t.Text);
        Assert.Equal("Rex\nPower 199", t.PlainText);
        // The copy is taken at 199, before the source moves on to 5.
        var copy = EngineObject.Instantiate(t.GameObject).GetComponent<WorldText>()!;
        Show(5, buffer); // the copy keeps its own characters
        Assert.Equal("Rex\nPower 199", new string(copy.PlainChars));
        t.Text = "plain";
        Assert.Equal("plain", new string(t.PlainChars));
    }
}
