/*
 * Checks how a base mirrors its owner's record: the name, plot, income and bar labels, the size of
 * the pen and the agents that walk in it. A test loads a ranch with one rival, then changes the
 * owner through the owner's methods, or writes the record directly and refreshes the base, and
 * reads the outcome from labels, agents and played effects. Time moves only when a test steps
 * Runtime. Runtime is shared static state, so it is reset before and after a test, and loading is
 * left to the test so that it can change the configuration first.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Ranch;

public sealed class BaseTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly RanchWorld world = new();

    public BaseTests()
    {
        Runtime.Reset();
        // Takes effect only if set before Load, which builds the scene; the rival's base is then
        // world.Bases[1].
        world.RivalObjects = 1;
    }

    public void Dispose()
    {
        Runtime.Reset();
        folder.Dispose();
    }

    private Owner Player => world.Player;
    private Base Home => world.PlayerBase;

    /// <summary>
    /// Adds the animal through the owner, so the base hears of it as in play. It lands in a free
    /// slot, or in the inventory with slot -1 when the plot is full, as a fifth animal is on the
    /// four starting slots.
    /// </summary>
    private AnimalSave Give(Owner o, string species, Mutation m = Mutation.Normal) =>
        o.AddAnimal(world.Config.Animal(species)!, m, SizeClass.Normal, out _);

    /// <summary>
    /// Twenty steps of 0.05 s make a second, so Walk(7) runs 140 frames. Small steps let an agent
    /// move and arrive as it would in play instead of in one jump.
    /// </summary>
    private static void Walk(float seconds) => Runtime.Step((int)(seconds * 20), 0.05f);

    [Fact]
    public void Binding_labels_the_players_base_in_green_and_a_rivals_with_its_name()
    {
        world.Load();
        Assert.Equal("<color=#7CFF6B>YOUR BASE</color>", Home.ownerLabel!.last);
        Assert.Equal("Rival1's Base", world.Bases[1].ownerLabel!.last);
        Assert.Same(Player, Home.owner);
        Assert.Equal("<color=#FFD54A></color>\n+1 XP / rep", Home.bar!.label!.last);
    }

    /// <summary>
    /// Growth runs linearly from 4 slots to 10: 7 slots are half way, so x grows by 0.04 of the
    /// full 0.08 and z by 0.13 of 0.26. The shift is half the added depth, 19 * 0.26 / 2 = 2.47.
    /// With 12 slots the result stays that of 10.
    /// </summary>
    [Theory]
    [InlineData(4, 1f, 1f, 0f)]
    [InlineData(7, 1.04f, 1.13f, 1.235f)]
    [InlineData(10, 1.08f, 1.26f, 2.47f)]
    [InlineData(12, 1.08f, 1.26f, 2.47f)]
    public void The_pen_grows_with_the_slots_toward_minus_z(int slots, float gx, float gz, float shift)
    {
        world.Load();
        // Writing the record directly tells nobody, so the base has to be refreshed by hand here;
        // a purchase does it by itself.
        Player.S.plotSlots = slots;
        Home.RefreshSlots();
        var pen = Home.penVisual!;
        Assert.Equal(gx, pen.LocalScale.X, 4);
        Assert.Equal(1f, pen.LocalScale.Y, 4);
        Assert.Equal(gz, pen.LocalScale.Z, 4);
        Assert.Equal(-shift, pen.Position.Z, 4);

        var area = Home.RanchArea;
        // The unscaled pen is 15 by 19, and animals keep 1.3 from the fence on either side, hence
        // the 2.6. At 10 slots the width is 15 * 1.08 - 2.6 = 13.6.
        Assert.Equal(15 * gx - 2.6f, area.Width, 3);
        Assert.Equal(19 * gz - 2.6f, area.Height, 3);
        Assert.Equal(19 / 2f - 1.3f, area.YMax, 3);   // the far fence stays put
    }

    [Fact]
    public void With_start_and_maximum_slots_equal_the_pen_never_grows()
    {
        // With the maximum equal to the starting 4 slots there is no range to grow over, and a
        // growth share of (4 - 4) / (4 - 4) would be NaN. The pen must keep scale one and the area
        // 15 - 2.6 by 19 - 2.6.
        world.Config.maxPlotSlots = 4;
        world.Load();
        Player.S.plotSlots = 4;
        Home.RefreshSlots();
        Assert.Equal(Vector3.One, Home.penVisual!.LocalScale);
        Assert.Equal(new Rect(-6.2f, -8.2f, 12.4f, 16.4f), Home.RanchArea);
    }

    [Fact]
    public void Buying_slots_grows_the_pen_and_widens_every_agents_roaming_area()
    {
        world.Load();
        Give(Player, "mouse");
        // Far more than the $5.76K the fifth slot costs. The agent existed before the purchase, so
        // its Roam shows that living agents get the new area, not just later ones; 16.4 is the
        // height at four slots.
        Player.S.cash = 1e6;
        Assert.True(Player.BuyPlotUpgrade());
        var agent = Home.agents.Values.Single();
        Assert.Equal(Home.RanchArea, agent.Roam);
        Assert.True(Home.RanchArea.Height > 16.4f);
    }

    [Theory]
    [InlineData(4, "Plot 4 > 5\n<color=#7CFF6B>$5.76K</color>")]
    [InlineData(5, "Plot 5 > 6\n<color=#7CFF6B>$40.3K</color>")]
    [InlineData(10, "Plot 10 slots\n<color=#FFD54A>MAX</color>")]
    public void The_plot_label_names_the_next_upgrade_and_its_price_or_max(int slots, string text)
    {
        // The price text holds a decimal separator that depends on the culture, so it is fixed for
        // the expected "5.76K".
        using var culture = new CultureScope("en-US");
        world.Load();
        Player.S.plotSlots = slots;
        Home.RefreshSlots();
        Assert.Equal(text, Home.plotLabel!.last);
        Assert.All(Home.slotMarkers!, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void A_base_without_slot_markers_still_writes_its_plot_label()
    {
        using var culture = new CultureScope("en-US");
        world.Load();
        Home.slotMarkers = null;
        Player.S.plotSlots = 10;
        Home.RefreshSlots();
        Assert.Equal("Plot 10 slots\n<color=#FFD54A>MAX</color>", Home.plotLabel!.last);
    }

    [Fact]
    public void The_income_label_shows_the_rate_and_the_placed_count_twice_a_second()
    {
        using var culture = new CultureScope("en-US");
        world.Load();
        // The first frame writes the label. The next 0.25 s leave it as it was although two
        // rabbits have been placed, and the second 0.25 s completes the half second and brings 2 *
        // 4 = 8 per second.
        Runtime.Step(0.01f);
        Assert.Equal("<color=#7CFF6B>$0/s</color>  (0/4)", Home.incomeLabel!.last);
        Give(Player, "rabbit");
        Give(Player, "rabbit");
        Runtime.Step(0.25f);
        Assert.Equal("<color=#7CFF6B>$0/s</color>  (0/4)", Home.incomeLabel.last);
        Runtime.Step(0.25f);
        Assert.Equal("<color=#7CFF6B>$8/s</color>  (2/4)", Home.incomeLabel.last);
    }

    // ---- animals in the pen -----------------------------------------------------------------------

    [Fact]
    public void A_restart_puts_one_agent_per_placed_animal_at_its_slot_without_a_walk_in()
    {
        world.Load();
        for (int i = 0; i < 6; i++) Give(Player, i % 2 == 0 ? "mouse" : "fox");   // 4 placed, 2 in the inventory
        world.Manager.SaveNow();

        // A second world on the same configuration and clock reads the file just saved, which is
        // how these tests play a restart. Keeping the clock the same leaves no time away to
        // account for.
        var again = new RanchWorld(world.Config) { Now = world.Now, RivalObjects = 1 }.Load();
        var home = again.PlayerBase;
        Assert.Equal(again.Player.S.animals.Where(a => a.slot >= 0).Select(a => a.uid), home.agents.Keys);
        foreach (var a in again.Player.S.animals.Where(a => a.slot >= 0))
        {
            var agent = home.agents[a.uid];
            Assert.Equal(a.uid, agent.uid);
            Assert.Equal(home.SlotPosition(a.slot), agent.Transform.Position);
            Assert.False(agent.WalkingIn);
            Assert.Same(home.animalRoot, agent.Transform.Parent);
            Assert.Equal(a.speciesId, agent.def!.id);
        }
        Assert.Empty(again.Effects("sparkle"));
    }

    [Fact]
    public void Roaming_animals_stay_inside_their_pen()
    {
        world.Load();
        for (int i = 0; i < 4; i++) Give(Player, "rabbit");
        // New animals start at the entrance, outside the area, so the range check below would fail
        // if it began before they had arrived.
        Walk(5);   // the walk-ins arrive
        var area = Home.RanchArea;
        // 3600 frames of 1/60 s are one minute of roaming. The area is a Rect on the ground, so
        // its Y range is compared with the world's Z.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Runtime.Step(1 / 60f);
            foreach (var agent in Home.agents.Values)
            {
                var p = agent.Transform.Position;
                Assert.InRange(p.X, area.X, area.XMax);
                Assert.InRange(p.Z, area.Y, area.YMax);
            }
        }
        // They did roam: none stands at its slot point any more.
        Assert.All(Home.agents, kv => Assert.NotEqual(Home.SlotPosition(Player.FindAnimal(kv.Key)!.slot), kv.Value.Transform.Position));
    }

    [Fact]
    public void A_caught_animal_walks_in_from_the_entrance_with_a_sparkle_and_a_poof_at_its_slot()
    {
        world.Load();
        var a = Give(Player, "mouse");
        var agent = Home.agents[a.uid];
        var entrance = Home.entrance!.Position;
        var slot = Home.SlotPosition(a.slot);
        Assert.Equal(entrance, agent.Transform.Position);
        Assert.True(agent.WalkingIn);
        Assert.Equal([entrance + Vector3.UnitY], world.Effects("sparkle"));
        Assert.Empty(world.Effects("poof"));

        // The entrance lies on the minus z side. After one second the animal is still short of its
        // slot; the roaming limits must not pull it into the pen during the walk-in. The poof
        // waits for the arrival, within seven seconds in all.
        Walk(1);
        Assert.True(agent.Transform.Position.Z < slot.Z);  // outside the pen and still walking: not held back
        Walk(6);
        Assert.False(agent.WalkingIn);
        Assert.Equal([slot], world.Effects("poof"));
    }

    [Fact]
    public void Picking_up_removes_the_agent_with_a_poof_and_placing_again_repeats_the_walk_in()
    {
        world.Load();
        var a = Give(Player, "mouse");
        Walk(7);
        var agent = Home.agents[a.uid];
        var at = agent.Transform.Position;
        // Clears the sparkle and poof of the first walk-in, so that the counts below hold only
        // what picking up and placing cause. The position was read before, while the agent still
        // stood in the pen.
        TestEffects.Forget(world.Fx);

        Player.PickUp(a.uid);
        Assert.Empty(Home.agents);
        Assert.False(agent.GameObject.ActiveInHierarchy);
        Assert.Equal([at], world.Effects("poof"));

        Assert.True(Player.Place(a.uid));
        var again = Home.agents[a.uid];
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal(a.uid, again.uid);
        Assert.True(again.WalkingIn);
        Assert.Single(world.Effects("sparkle"));
    }

    [Fact]
    public void Selling_a_placed_animal_removes_its_agent_with_a_poof()
    {
        world.Load();
        var keep = Give(Player, "mouse");
        var sold = Give(Player, "rabbit");
        // Both animals are still walking in, as no time has passed since they were given. The
        // single poof therefore comes from the sale and not from an arrival.
        var agent = Home.agents[sold.uid];
        TestEffects.Forget(world.Fx);
        Player.Sell(sold.uid);
        Assert.Equal([keep.uid], Home.agents.Keys);
        Assert.False(agent.GameObject.ActiveInHierarchy);
        Assert.Single(world.Effects("poof"));
    }

    [Fact]
    public void Rearranging_by_income_spawns_new_placements_at_their_slots_and_keeps_staying_agents_where_they_are()
    {
        world.Load();
        var weak = new List<AnimalSave>();
        for (int i = 0; i < 4; i++) weak.Add(Give(Player, "mouse"));
        var strong = Give(Player, "fox");   // to the inventory: the plot is full
        Assert.Equal(-1, strong.slot);
        // All four mice must have arrived; a later arrival would add poofs of its own to the count
        // at the end.
        Walk(7);
        var stays = Home.agents[weak[0].uid];
        var stayPos = stays.Transform.Position;
        TestEffects.Forget(world.Fx);

        // The fox earns 10 against a mouse's 1, so it displaces one mouse while the first mouse
        // keeps its place and its agent. Rearranging puts the newcomer straight on its slot,
        // without sparkle or walk.
        Player.EquipBest();
        Assert.Equal(4, Home.agents.Count);
        Assert.Same(stays, Home.agents[weak[0].uid]);
        Assert.Equal(stayPos, stays.Transform.Position);
        var newcomer = Home.agents[strong.uid];
        Assert.Equal(Home.SlotPosition(strong.slot), newcomer.Transform.Position);
        Assert.False(newcomer.WalkingIn);
        Assert.Empty(world.Effects("sparkle"));
        Assert.Single(world.Effects("poof"));   // the mouse that went to the inventory
    }

    [Fact]
    public void A_slot_beyond_the_slot_points_uses_the_last_point_and_without_points_the_base_itself()
    {
        world.Load();
        // The index is held to the ends of the list: 14 becomes 9, the last of ten points, and -3
        // becomes 0. An empty list falls back to the base's own position.
        Assert.Equal(Home.slotPoints![9].Position, Home.SlotPosition(14));
        Assert.Equal(Home.slotPoints[0].Position, Home.SlotPosition(-3));
        Home.slotPoints = [];
        Assert.Equal(Home.Transform.Position, Home.SlotPosition(2));
    }

    [Fact]
    public void An_animal_without_a_model_gets_no_agent_until_its_species_can_be_spawned()
    {
        world.Load();
        world.Config.Animal("owl")!.prefab = "missing";
        // The owner keeps the animal even though no agent can be made. A later sync finds the
        // record without an agent and creates it, so one failed spawn does not lose it for good.
        var a = Give(Player, "owl");
        Assert.Empty(Home.agents);

        world.Config.Animal("owl")!.prefab = "animal";
        Home.SyncAnimals(Player, -1);
        Assert.Equal([a.uid], Home.agents.Keys);
    }

    [Fact]
    public void Without_an_entrance_a_new_animal_starts_at_its_slot()
    {
        world.Load();
        Home.entrance = null;
        var a = Give(Player, "mouse");
        Assert.Equal(Home.SlotPosition(a.slot), Home.agents[a.uid].Transform.Position);
        Assert.Empty(world.Effects("sparkle"));
    }

    [Fact]
    public void Buying_the_next_bar_shows_it_on_the_base()
    {
        world.Load();
        var first = Home.bar!.model;
        Player.S.cash = 1000;
        // The bar's definition and label change with the purchase, while the model object stays
        // because both bars name the same template.
        Assert.True(Player.BuyNextBar());
        Assert.Same(world.Config.bars[1], Home.bar.def);
        Assert.Same(first, Home.bar.model);   // same model template: not rebuilt
        Assert.Equal("<color=#FFD54A></color>\n+3 XP / rep", Home.bar.label!.last);
    }
}
