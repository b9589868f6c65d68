using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The stations the player uses: the bar upgrade pad beside the bar, the plot sign with its tappable
/// board, and the food shop stand.</summary>
public static class StationBuilder
{
    /// <summary>The height the bar pad's label stands on: above the top of the bar frame beside it (its model reaches 2.8).</summary>
    public const float PadLabelFoot = BarModels.Height + 0.35f;

    public static BarUpgradePad BarPad(Base home, Vector3 position)
    {
        var mesh = new MeshBuilder()
            .Cylinder(0.7f, 0.08f, new Color(0.25f, 0.3f, 0.45f), MeshBuilder.At(new Vector3(0, 0.04f, 0)), 24)
            .Cylinder(0.55f, 0.1f, new Color(0.45f, 0.85f, 1f), MeshBuilder.At(new Vector3(0, 0.06f, 0)), 24)
            .ToMesh("BarPad");
        var r = MeshRenderer.Create("BarPad", mesh, ModelLibrary.SharedMaterial);
        r.Transform.Position = position;
        var pad = r.GameObject.AddComponent<BarUpgradePad>();
        pad.home = home;
        // The price stands above the bar frame's height, so the bar's posts do not cut it from a view beside the bar.
        pad.label = WorldLabel.Create(r.Transform, new Vector3(0, 3.2f, 0), 3.4f, Color.White).StandOn(PadLabelFoot);
        return pad;
    }

    /// <summary>A plot sign facing <paramref name="yaw"/> (0 = its board faces −z).</summary>
    public static PlotUpgradeSign PlotSign(Base home, Vector3 position, float yaw)
    {
        var go = new GameObject("PlotSign", null, home.Transform);
        go.Transform.Position = position;
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        BaseBuilder.Place(ModelLibrary.PlotSign, go.Transform, position, yaw);
        var sign = go.AddComponent<PlotUpgradeSign>();
        sign.home = home;

        // The red bar across the top stands above the board: solid for the camera too.
        Solid(go.Transform, "Top", new Vector3(0, 2.2f, 0), new Vector3(2.8f, 0.14f, 0.3f));
        var face = new GameObject("Board", null, go.Transform);
        face.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        face.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1.4f, 0.2f);
        var board = face.AddComponent<RanchSignBoard>();
        board.sign = sign;
        board.countText = BoardText(face.Transform, "Count", new Vector3(0, 0.3f, -0.12f), 4.2f, new Color(0.15f, 0.2f, 0.25f));
        var button = MeshRenderer.Create("Button", Primitives.Box(1.5f, 0.42f, 0.04f), new Material(Color.White, "Button"), face.Transform);
        button.Transform.LocalPosition = new Vector3(0, -0.28f, -0.1f);
        board.buttonBg = button;
        board.priceText = BoardText(face.Transform, "Price", new Vector3(0, -0.28f, -0.14f), 3.4f, Color.White);
        var arrow = MeshRenderer.Create("Arrow", new MeshBuilder()
            .Cone(0.16f, 0.32f, new Color(1f, 0.84f, 0.3f), Matrix4x4.Identity, 4).ToMesh("SignArrow"),
            ModelLibrary.SharedMaterial, face.Transform);
        arrow.Transform.LocalPosition = new Vector3(1.05f, 0.5f, -0.1f);
        board.arrow = arrow;
        return sign;
    }

    public static FoodShopStand FoodStand(Vector3 position, float yaw) =>
        Stand("FoodStand", new Color(0.95f, 0.35f, 0.3f), "<color=#FFD54A>Food Shop</color>", position, yaw)
            .AddComponent<FoodShopStand>();

    /// <summary>The stand at the player's ranch where animals are sold and placed.</summary>
    public static SellStand SellStand(Vector3 position, float yaw) =>
        Stand("SellStand", new Color(0.3f, 0.75f, 0.4f), "<color=#7CFF6B>Sell Animals</color>", position, yaw)
            .AddComponent<SellStand>();

    // A market stand: a counter, two posts and an awning in the stand's colour, with its name above.
    private static GameObject Stand(string name, Color awning, string label, Vector3 position, float yaw)
    {
        var mesh = new MeshBuilder()
            .Box(new Vector3(2.4f, 1f, 1.2f), new Color(0.72f, 0.48f, 0.28f), MeshBuilder.At(new Vector3(0, 0.5f, 0)))
            .Box(new Vector3(0.12f, 2.4f, 0.12f), new Color(0.55f, 0.35f, 0.2f), MeshBuilder.At(new Vector3(-1.1f, 1.2f, -0.5f)))
            .Box(new Vector3(0.12f, 2.4f, 0.12f), new Color(0.55f, 0.35f, 0.2f), MeshBuilder.At(new Vector3(1.1f, 1.2f, -0.5f)))
            .Box(new Vector3(2.8f, 0.14f, 1.6f), awning, MeshBuilder.At(new Vector3(0, 2.45f, 0)))
            .ToMesh(name);
        var r = MeshRenderer.Create(name, mesh, ModelLibrary.SharedMaterial);
        r.Transform.Position = position;
        r.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        var box = r.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 1f, 1.2f);
        box.Center = new Vector3(0, 0.5f, 0);
        // The roof is solid too, so the camera keeps out from under it; above everyone's heads, it is no part of
        // the rivals' walkable area.
        Solid(r.Transform, "Roof", new Vector3(0, 2.45f, 0), new Vector3(2.8f, 0.14f, 1.6f)).Layer = WorldNavigation.OverheadLayer;
        WorldLabel.Create(r.Transform, new Vector3(0, 3.1f, 0), 4, Color.White).Set(label);
        return r.GameObject;
    }

    /// <summary>A box collider on a child of <paramref name="parent"/>, in its local frame.</summary>
    public static GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Positions are local to the board, so the text turns with the sign's yaw.
    /// </summary>
    private static WorldText BoardText(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = at;
        var text = go.AddComponent<WorldText>();
        text.FontSize = size;
        text.Color = color;
        text.RectSize = new Vector2(2.4f, 0.6f);
        text.OutlineWidth = 0;
        return text;
    }
}
