using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>One ranch plot as the scene authors it: the base object in front of its pen's gate with the owner's
/// sign and labels, the pen model (gate toward the lane, growing backwards), ten slot points in a grid inside the
/// pen, the entrance at the gate, the owner's pull-up bar beside the pen, and the owner's throw pad by the lane.</summary>
public static class BaseBuilder
{
    public const int SlotCount = 10;

    /// <summary>Signs face the path in front of the ranches (their boards look toward −z unturned).</summary>
    public const float SignYaw = 180f;

    /// <summary>The height the plot label's lowest line stands on: a little above the sign model's top bar (2.33).</summary>
    public const float PlotLabelFoot = 2.42f;

    public static Vector3 SignPosition(int index) => new(WorldLayout.BaseX(index) - 6f, 0, WorldLayout.BaseZ + 1f);

    public static Vector3 BarPosition(int index) => new(WorldLayout.BaseX(index) + 6.5f, 0, WorldLayout.BaseZ + 1.5f);

    public static Base Build(int index, Transform parent, out Transform throwPad)
    {
        float bx = WorldLayout.BaseX(index);
        var go = new GameObject("Base " + index, null, parent);
        go.Transform.Position = new Vector3(bx, 0, WorldLayout.BaseZ);
        var b = go.AddComponent<Base>();

        // The pen model is turned half a turn inside its growing parent so that its gate faces the lane and stays
        // put while the pen grows toward −z.
        var pen = new GameObject("Pen", null, go.Transform).Transform;
        pen.Position = new Vector3(bx, 0, WorldLayout.PenCenterZ);
        Place(ModelLibrary.Pen, pen, pen.Position, 180f);
        b.penVisual = pen;
        b.penSize = RanchModels.PenSize;
        AddFenceColliders(pen);

        var root = new GameObject("Animals", null, go.Transform).Transform;
        b.animalRoot = root;

        var slots = new Transform[SlotCount];
        var markers = new GameObject[SlotCount];
        var markerMesh = new MeshBuilder().Cylinder(0.7f, 0.04f, new Color(1f, 0.95f, 0.75f), Matrix4x4.Identity, 16).ToMesh("SlotMarker");
        for (int i = 0; i < SlotCount; i++)
        {
            int col = i % 3, row = i / 3;
            var slot = new GameObject("Slot " + i, null, go.Transform).Transform;
            slot.Position = new Vector3(bx - 4f + col * 4f, 0, WorldLayout.PenCenterZ + 6f - row * 4f);
            slots[i] = slot;
            var marker = MeshRenderer.Create("Marker", markerMesh, ModelLibrary.SharedMaterial, slot);
            marker.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
            marker.CastShadows = false;
            markers[i] = marker.GameObject;
        }
        b.slotPoints = slots;
        b.slotMarkers = markers;

        var entrance = new GameObject("Entrance", null, go.Transform).Transform;
        entrance.Position = new Vector3(bx, 0, WorldLayout.PenCenterZ + RanchModels.PenSize.Y / 2f + 1.2f);
        b.entrance = entrance;

        // The owner's sign (the player's is a station with a tappable board), with the three labels above it.
        var signAt = SignPosition(index);
        var sign = index == 0
            ? StationBuilder.PlotSign(b, signAt, SignYaw).GameObject
            : Place(ModelLibrary.PlotSign, go.Transform, signAt, SignYaw);
        // A rival's sign is not tapped, but its board stands in the camera's way like the player's.
        if (index != 0 && sign != null) StationBuilder.Solid(sign.Transform, "Board", new Vector3(0, 1.5f, 0), new Vector3(2.8f, 1.55f, 0.3f));
        var labelRoot = sign?.Transform ?? go.Transform;
        b.ownerLabel = WorldLabel.Create(labelRoot, new Vector3(0, 4.3f, 0), 5.5f, Color.White);
        b.incomeLabel = WorldLabel.Create(labelRoot, new Vector3(0, 3.5f, 0), 4f, Color.White);
        // The plot line and its price stand on the sign's top bar rather than hanging down into it.
        b.plotLabel = WorldLabel.Create(labelRoot, new Vector3(0, 2.7f, -0.2f), 3.6f, Color.White).StandOn(PlotLabelFoot);
        foreach (var label in new[] { b.ownerLabel, b.incomeLabel, b.plotLabel }) label.maxDistance = 90f;

        var barGo = new GameObject("Bar", null, go.Transform);
        barGo.Transform.Position = BarPosition(index);
        var bar = barGo.AddComponent<PullUpBar>();
        bar.label = WorldLabel.Create(barGo.Transform, new Vector3(0, 3.6f, 0), 3.6f, Color.White);
        AddBarPoints(bar);
        b.bar = bar;

        var pad = Place(ModelLibrary.ThrowPad, parent, new Vector3(WorldLayout.PadX(index), 0, WorldLayout.ThrowPadZ), 0f);
        throwPad = pad?.Transform ?? new GameObject("ThrowPad " + index, null, parent).Transform;
        throwPad.Position = new Vector3(WorldLayout.PadX(index), 0, WorldLayout.ThrowPadZ);
        throwPad.GameObject.Name = "ThrowPad " + index;
        return b;
    }

    /// <summary>The grips and stand point that the bar's fitting places on its model, and the frame's solid parts
    /// (the uprights and the crossbar, which the camera keeps in front of; the gap between them stays open).</summary>
    public static void AddBarPoints(PullUpBar bar)
    {
        bar.gripL = new GameObject("GripL", null, bar.Transform).Transform;
        bar.gripR = new GameObject("GripR", null, bar.Transform).Transform;
        bar.standPoint = new GameObject("StandPoint", null, bar.Transform).Transform;
        void Solid(string name, Vector3 center, Vector3 size)
        {
            var go = new GameObject(name, null, bar.Transform);
            go.Transform.LocalPosition = center;
            go.AddComponent<BoxCollider>().Size = size;
        }
        const float post = 0.24f;
        Solid("UprightL", new Vector3(-BarModels.HalfSpan, BarModels.Height / 2f, 0), new Vector3(post, BarModels.Height, post));
        Solid("UprightR", new Vector3(BarModels.HalfSpan, BarModels.Height / 2f, 0), new Vector3(post, BarModels.Height, post));
        Solid("Crossbar", new Vector3(0, BarModels.Height - 0.16f, 0), new Vector3(BarModels.HalfSpan * 2f, post, post));
    }

    /// <summary>A copy of a library model, placed and switched on; null when the library has no such model.</summary>
    public static GameObject? Place(string id, Transform parent, Vector3 position, float yaw)
    {
        var template = ModelLibrary.Get(id);
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template, position, Mathx.Euler(0, yaw, 0), parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Low walls along the fence so the player walks around the pen (the gate stays open).</summary>
    private static void AddFenceColliders(Transform pen)
    {
        float hw = RanchModels.PenSize.X / 2f, hd = RanchModels.PenSize.Y / 2f, gate = RanchModels.GateWidth / 2f;
        void Wall(string name, Vector3 center, Vector3 size)
        {
            var go = new GameObject(name, null, pen);
            go.Transform.LocalPosition = center;
            go.AddComponent<BoxCollider>().Size = size;
        }
        Wall("FenceLeft", new Vector3(-hw, 0.6f, 0), new Vector3(0.3f, 1.2f, hd * 2));
        Wall("FenceRight", new Vector3(hw, 0.6f, 0), new Vector3(0.3f, 1.2f, hd * 2));
        Wall("FenceBack", new Vector3(0, 0.6f, -hd), new Vector3(hw * 2, 1.2f, 0.3f));
        float side = hw - gate;
        Wall("FenceFrontL", new Vector3(-gate - side / 2f, 0.6f, hd), new Vector3(side, 1.2f, 0.3f));
        Wall("FenceFrontR", new Vector3(gate + side / 2f, 0.6f, hd), new Vector3(side, 1.2f, 0.3f));
    }
}
