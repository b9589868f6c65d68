/*
 * Covers the path from a point on the screen to a plot purchase: WorldTap casts a ray and looks
 * for a board on what it hits, and the board's OnWorldTap buys through its sign or shows a
 * refusal. Build runs inside world.Load and places the sign, the board and the camera. The tests
 * then put more colliders on the same ray, or call OnWorldTap directly to check the refusals. A
 * successful purchase shows as a fifth plot slot, and the board's texts and colours are read after
 * enough frames for a refresh.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Core;
using Game.Tests.Player;
using ZOQ;
using static Game.Tests.Player.PlayerWorld;

namespace Game.Tests.World;

/// <summary>World taps and the ranch sign board. The camera stands at (0, 1.5, -10) looking along +z, so a tap in
/// the middle of the 1920 × 1080 window is a ray along +z at the height of the board (z = 6) and through the
/// player's body (at the origin).</summary>
public sealed class StationsWorldTapTests : IDisposable
{
    private static readonly Vector2 Middle = new(960, 540);
    private readonly SaveFolder folder = new();
    private readonly LogCapture log = new();
    private readonly PlayerWorld world = new(rivals: 1);
    /// <summary>
    /// These objects are made by Build during Load and are null before it.
    /// </summary>
    private PlotUpgradeSign sign = null!;
    private RanchSignBoard board = null!;
    private WorldText count = null!, price = null!;
    private MeshRenderer button = null!, arrow = null!;

    public StationsWorldTapTests()
    {
        Runtime.Reset();
        world.Extra = Build;
    }

    public void Dispose()
    {
        Runtime.Reset();
        // Some tests pause the game, and the time scale is shared state that would otherwise reach
        // the next test.
        Time.TimeScale = 1;
        log.Dispose();
        folder.Dispose();
    }

    private void Build(PlayerWorld w)
    {
        sign = new GameObject("PlotSign").AddComponent<PlotUpgradeSign>();
        sign.Transform.Position = new Vector3(0, 0, 6);
        sign.home = w.Home;
        // Placed at the camera's height, so the ray through the middle of the window meets the
        // centre of the board's collider.
        board = MakeBoard(sign, new Vector3(0, 1.5f, 6));
        // The camera holds still where the test puts it.
        w.Cam.target = null;
        w.Cam.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, -10), Quaternion.Identity);
    }

    private RanchSignBoard MakeBoard(PlotUpgradeSign s, Vector3 at)
    {
        var go = new GameObject("Board");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1.4f, 0.12f);
        var b = go.AddComponent<RanchSignBoard>();
        b.sign = s;
        // The texts are handed to the board and also kept in fields, so tests can read them after
        // a refresh.
        count = Text(go, "Count");
        price = Text(go, "Price");
        b.countText = count;
        b.priceText = price;
        button = MeshRenderer.Create("Button", Primitives.Box(1, 0.4f, 0.05f), new Material(Color.White), go.Transform);
        arrow = MeshRenderer.Create("Arrow", Primitives.Box(0.3f, 0.3f, 0.05f), new Material(Color.White), go.Transform);
        b.buttonBg = button;
        b.arrow = arrow;
        return b;
    }

    private static WorldText Text(GameObject parent, string name)
    {
        var go = new GameObject(name, null, parent.Transform);
        return go.AddComponent<WorldText>();
    }

    private Owner Player => world.Player;
    /// <summary>
    /// Follows the current slot count, so the value changes after a purchase; read it before buying
    /// if the price paid is needed.
    /// </summary>
    private double Cost => Economy.PlotUpgradeCost(Player.S.plotSlots);

    private IEnumerable<string> Toasts => log.Of(LogType.Info).Where(l => l.StartsWith("[ZOQ] ") && !l.Contains("Save status"))
        .Select(l => l["[ZOQ] ".Length..]);

    private void Load()
    {
        Screen.SetSize(1920, 1080);
        world.Load();
        // Set again after the load, so that Middle is the window's centre whatever size the load
        // leaves behind.
        Screen.SetSize(1920, 1080);
        Frames();
        // Three times the price covers the first purchase, so a refusal in a test has another
        // cause. Tests that need a different amount set it after Load.
        Player.S.cash = Cost * 3;
    }

    private static BoxCollider Block(string name, float z, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, null, parent);
        // Set as a world position after parenting, so z is a distance along the ray even for a
        // block under the board. At height 1.5 and 3 units wide, the block cannot be missed by the
        // ray.
        go.Transform.Position = new Vector3(0, 1.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 0.2f);
        box.IsTrigger = trigger;
        return box;
    }

    // ---- what a tap reaches ---------------------------------------------------------------------

    [Fact]
    public void A_tap_passes_through_a_trigger_and_the_players_body_onto_the_board()
    {
        Load();
        Block("Volume", -4, trigger: true);
        // Guards the setup: if the player stood elsewhere, the tap would succeed without having
        // passed through the body.
        Assert.True(Vector3.Distance(world.Position, Vector3.Zero) < 0.1f, "the player stands in the ray's way");
        Assert.True(WorldTap.TryTap(Middle));
        Assert.Equal(5, Player.S.plotSlots);
        Assert.Equal(["Plot upgraded to 5 slots!"], Toasts);
    }

    [Fact]
    public void A_wall_in_front_of_the_board_blocks_the_tap()
    {
        Load();
        // Solid, unlike the volume in the test above, and standing between the player at 0 and the
        // board at 6.
        Block("Wall", 3);
        Assert.False(WorldTap.TryTap(Middle));
        Assert.Equal(4, Player.S.plotSlots);
        // A blocked tap is silent, while a board that is reached but refuses gives a message.
        Assert.Empty(Toasts);
    }

    [Fact]
    public void A_tap_on_a_part_of_the_board_or_on_an_object_holding_it_reaches_it()
    {
        Load();
        Player.S.cash = 1e9;
        // With the board's own collider off, the tap can find the board only by going up from the
        // part that was hit.
        board.GetComponent<BoxCollider>()!.Enabled = false;
        var part = Block("Part", 6, parent: board.Transform);
        Assert.True(WorldTap.TryTap(Middle));
        Assert.Equal(5, Player.S.plotSlots);

        // Now the collider sits on a holder whose child carries the board.
        part.Enabled = false;
        var holder = Block("Holder", 6);
        // Keeping the world position leaves the board at z = 6. The board is now below the
        // collider that is hit, so this time the search has to go down into the children.
        board.Transform.SetParent(holder.Transform, true);
        Assert.True(WorldTap.TryTap(Middle));
        Assert.Equal(6, Player.S.plotSlots);
    }

    [Theory]
    [InlineData(14, true)]    // volumes, the player, the board: 16 hits
    [InlineData(15, false)]   // the board is the 17th hit and is not looked at
    [InlineData(16, false)]
    public void Only_the_sixteen_nearest_hits_are_looked_at(int volumes, bool tapped)
    {
        Load();
        // The volumes start at z = -8 and stand half a unit apart, so even the sixteenth, at -0.5,
        // is nearer than the board and takes a place ahead of it.
        for (int i = 0; i < volumes; i++) Block("Volume" + i, -8 + i * 0.5f, trigger: true);
        Assert.Equal(tapped, WorldTap.TryTap(Middle));
        Assert.Equal(tapped ? 5 : 4, Player.S.plotSlots);
    }

    /// <summary>
    /// Twenty volumes at z = 20 to 39 would overfill sixteen places by themselves, so the hits must
    /// be chosen by distance and not by the order in which they are found.
    /// </summary>
    [Fact]
    public void The_nearest_hits_are_kept_however_many_colliders_lie_behind()
    {
        // Colliders made before the board and lying behind it must not crowd it out of the buffer.
        for (int i = 0; i < 20; i++) Block("Far" + i, 20 + i, trigger: true);
        Load();
        Assert.True(WorldTap.TryTap(Middle));
        Assert.Equal(5, Player.S.plotSlots);
    }

    [Fact]
    public void No_tap_reaches_the_world_while_a_window_is_open_or_without_a_camera()
    {
        WindowUI ui = null!;
        // Added to the hook and not assigned, because assigning would drop Build and with it the
        // board and the camera's position.
        world.Extra += _ => ui = new GameObject("UI").AddComponent<WindowUI>();
        Load();
        ui.WindowOpen = true;
        Assert.False(WorldTap.TryTap(Middle));
        ui.WindowOpen = false;
        // Destroyed at once, so the camera is already gone for the tap on the next line. The
        // window was closed first, which leaves the missing camera as the one cause.
        EngineObject.DestroyImmediate(world.Cam.GameObject);
        Assert.False(WorldTap.TryTap(Middle));
        Assert.Equal(4, Player.S.plotSlots);
    }

    [Fact]
    public void A_touch_on_the_look_area_taps_the_world()
    {
        Load();
        var canvas = Canvas.Create();
        var area = RectTransform.Create("LookArea", canvas.RectTransform);
        // Anchors from corner to corner with a zero size delta stretch the area over the whole
        // canvas, so Middle falls inside it.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        area.GameObject.AddComponent<Image>().color = Color.White with { A = 0 };
        area.GameObject.AddComponent<TouchLookArea>();
        Sim.Tap(Middle, 1);
        Frames(3);
        Assert.Equal(5, Player.S.plotSlots);
    }

    [Fact]
    public void A_tap_allocates_nothing()
    {
        Load();
        // The wall makes each tap end without a purchase, so the measurement covers the ray and
        // the search but no message or save change.
        Block("Wall", 3);
        // One unmeasured call first, so that one-time costs such as compilation and lazy set-up
        // are not counted. The counter is per thread, so work on other threads does not disturb
        // it.
        WorldTap.TryTap(Middle);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) WorldTap.TryTap(Middle);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- the board's refusals -------------------------------------------------------------------

    [Fact]
    public void Tapping_the_board_while_training_does_nothing()
    {
        Load();
        // The cash from Load would pay for the upgrade, so training is what stops it.
        world.Trainer.Begin(world.Bar);
        board.OnWorldTap();
        Assert.Equal(4, Player.S.plotSlots);
        Assert.Empty(Toasts);
    }

    [Fact]
    public void At_the_maximum_the_board_says_the_ranch_is_fully_upgraded()
    {
        Load();
        Player.S.plotSlots = world.Ranch.Config.maxPlotSlots;
        board.OnWorldTap();
        Assert.Equal(["Your ranch is fully upgraded!"], Toasts);
    }

    [Fact]
    public void A_board_on_a_rivals_sign_says_it_is_not_the_players()
    {
        Load();
        // Moving the sign to the rival's base is enough, which shows that the board asks its sign
        // for the owner.
        sign.home = world.Ranch.Bases[1];
        board.OnWorldTap();
        Assert.Equal(4, Player.S.plotSlots);
        Assert.Equal(["This sign is not on your ranch!"], Toasts);
    }

    [Fact]
    public void Without_cash_the_board_refuses_with_the_signs_own_message()
    {
        Load();
        Player.S.cash = 0;
        board.OnWorldTap();
        Assert.Equal(["Not enough cash!"], Toasts);
    }

    // ---- the board's face -----------------------------------------------------------------------

    [Fact]
    public void The_board_shows_the_slots_the_price_and_a_button_coloured_by_what_the_player_can_pay()
    {
        Load();
        Player.S.cash = 0;
        Frames(16);
        Assert.Equal("4 <color=#FFD54A>></color> <color=#7CFF6B>5</color>", count.Text);
        Assert.Equal(Fmt.Money(Cost), price.Text);
        Assert.Equal(RanchSignBoard.Red, button.EffectiveColor);
        Assert.True(arrow.Enabled);

        // Exactly the price already counts as affordable, so the button turns green with nothing
        // to spare.
        Player.S.cash = Cost;
        Time.TimeScale = 0;                      // the board keeps refreshing while the game is paused
        Frames(16);
        Assert.Equal(RanchSignBoard.Green, button.EffectiveColor);

        // Time is still stopped here, so the change to the maximum must also show during the
        // pause.
        Player.S.plotSlots = world.Ranch.Config.maxPlotSlots;
        Frames(16);
        Assert.Equal("10 <color=#FFD54A>MAX</color>", count.Text);
        Assert.Equal("MAX", price.Text);
        Assert.Equal(RanchSignBoard.Gray, button.EffectiveColor);
        Assert.False(arrow.Enabled);
    }

    [Fact]
    public void A_purchase_from_the_board_shows_on_it_in_the_next_frame()
    {
        Load();
        Frames(2);
        board.OnWorldTap();
        // One frame, against the 16 that the timed refresh is given elsewhere, so the purchase
        // itself must bring the text up to date.
        Frames();
        Assert.Equal("5 <color=#FFD54A>></color> <color=#7CFF6B>6</color>", count.Text);
    }

    [Fact]
    public void The_board_never_promises_more_than_the_maximum()
    {
        // A step of 3 from 9 slots would read 12; the count shown must stop at 10.
        world.Ranch.Config.slotsPerPlotUpgrade = 3;
        Load();
        Player.S.plotSlots = 9;
        Frames(16);
        Assert.Equal("9 <color=#FFD54A>></color> <color=#7CFF6B>10</color>", count.Text);
    }

    [Fact]
    public void A_board_without_its_price_text_still_shows_the_count()
    {
        Load();
        board.priceText = null;
        board.buttonBg = null;
        board.arrow = null;
        // Twice the usual wait, so the board refreshes with its parts missing, and a failure there
        // would appear as a logged exception.
        Frames(32);
        Assert.Equal("4 <color=#FFD54A>></color> <color=#7CFF6B>5</color>", count.Text);
        Assert.Empty(log.Of(LogType.Exception));
    }
}
