namespace ZOQ;

public sealed partial class AutoTest
{
    /// <summary>Escapes described in the report; all are counted.</summary>
    public const int DescribedEscapes = 5;

    private readonly List<AnimalAgent> penAnimals = new(64);
    private List<Base>? bases;

    /// <summary>Twice a second of game time: does every settled animal of every base stand inside the area of
    /// its pen's model? Animals walking in are skipped. Runs until the application quits.</summary>
    public IEnumerator<Wait> WatchRanches()
    {
        while (true)
        {
            yield return Pause(0.5f);
            SamplePens();
        }
    }

    internal void SamplePens()
    {
        // Switched-off bases too: one that becomes active later is watched from then on.
        bases ??= Runtime.FindObjectsOfType<Base>(includeInactive: true);
        foreach (var b in bases)
        {
            if (!b.IsAlive() || !b.GameObject.ActiveInHierarchy || !b.penVisual.IsAlive()) continue;
            var fence = Util.RendererBounds(b.penVisual.GameObject);
            float x0 = fence.Center.X - fence.Extents.X, x1 = fence.Center.X + fence.Extents.X;
            float z0 = fence.Center.Z - fence.Extents.Z, z1 = fence.Center.Z + fence.Extents.Z;
            penAnimals.Clear();
            var root = b.animalRoot.IsAlive() ? b.animalRoot.GameObject : b.GameObject;
            root.GetComponentsInChildren(penAnimals);
            foreach (var a in penAnimals)
            {
                if (!a.IsActiveAndEnabled || a.WalkingIn) continue;
                ranchSamples++;
                var pos = a.Transform.Position;
                var centre = Util.RendererBounds(a.GameObject).Center;
                bool inside = Between(pos.X, x0, x1) && Between(centre.X, x0, x1) && Between(pos.Z, z0, z1) && Between(centre.Z, z0, z1);
                if (inside) continue;
                ranchEscapes++;
                if (ranchEscapes > DescribedEscapes) continue;
                var r = a.Roam;
                ranchEscapeInfo += ReportLines.F(
                    "\n    {0}/{1} root=({2:0.0},{3:0.0}) visual=({4:0.0},{5:0.0}) fence x[{6:0.0},{7:0.0}] z[{8:0.0},{9:0.0}] roam={10} scale={11:0.00}",
                    b.GameObject.Name, a.GameObject.Name, pos.X, pos.Z, centre.X, centre.Z, x0, x1, z0, z1,
                    ReportLines.F("(x:{0:0.00}, y:{1:0.00}, width:{2:0.00}, height:{3:0.00})", r.X, r.Y, r.Width, r.Height),
                    a.Transform.LocalScale.X);
            }
        }
    }

    private static bool Between(float v, float lo, float hi) => v > lo && v < hi;
}
