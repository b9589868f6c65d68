/*
 * Gives the complete look of a species from its id. For tries the species table first, where an
 * entry names a family preset and adds three colours and sometimes a tweak. An id that is absent
 * goes through FamilyOf, which reads its words from the end, and gets colours hashed from its
 * characters. Both routes finish with a copy of a preset from the families table, so a family
 * named in the other two tables has to be a key there. The tables are filled once and only read
 * afterwards.
 */
namespace ZOQ;

/// <summary>The looks of the species: a preset per family (found from the words of a species id) and each
/// shipped species' own colours. A species the table does not know takes its family's preset and a colour drawn
/// from its id, so new content still gets a fitting model.</summary>
public static class AnimalLooks
{
    /// <summary>
    /// Called from For and not while the tables are filled, so a colour string in the species table
    /// is parsed each time its species is looked up, and a mistyped one goes unnoticed until then.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Each key repeats the preset's Family value, and the two must stay equal. The string is more
    /// than a label: AnimalBuilder compares Family with names such as "bunny", "lamb", "fox",
    /// "squirrel" and "lizard" to choose ear and tail colours and shapes, so renaming a family here
    /// means changing those tests too. Presets set no colours, because For fills in all three.
    /// Other properties left out take the defaults of AnimalLook; the seahorse, for instance, gets
    /// a leg length of 0.35, which still sets its animation pace.
    /// </summary>
    private static readonly Dictionary<string, AnimalLook> families = new(StringComparer.Ordinal)
    {
        ["bunny"] = new() { Family = "bunny", Plan = BodyPlan.Quadruped, Body = new(0.55f, 0.5f, 0.7f), LegLength = 0.16f, LegThickness = 0.1f, HeadSize = 0.42f, Ears = EarKind.Long, Tail = TailKind.Puff, Features = Feature.BigEyes | Feature.Belly, WalkSpeed = 3.4f },
        ["pig"] = new() { Family = "pig", Plan = BodyPlan.Quadruped, Body = new(0.7f, 0.62f, 0.95f), LegLength = 0.24f, LegThickness = 0.12f, HeadSize = 0.44f, Ears = EarKind.Pointy, Tail = TailKind.Curly, Features = Feature.Snout, WalkSpeed = 2.8f },
        ["lamb"] = new() { Family = "lamb", Plan = BodyPlan.Quadruped, Body = new(0.72f, 0.62f, 0.9f), LegLength = 0.34f, LegThickness = 0.09f, HeadSize = 0.36f, Ears = EarKind.Floppy, Tail = TailKind.Puff, Features = Feature.Wool, WalkSpeed = 2.9f },
        ["deer"] = new() { Family = "deer", Plan = BodyPlan.Quadruped, Body = new(0.48f, 0.5f, 0.95f), LegLength = 0.62f, LegThickness = 0.08f, NeckLength = 0.35f, NeckLean = 25f, HeadSize = 0.32f, Muzzle = 1.25f, Ears = EarKind.Pointy, Tail = TailKind.Puff, WalkSpeed = 3.6f },
        ["horse"] = new() { Family = "horse", Plan = BodyPlan.Quadruped, Body = new(0.55f, 0.6f, 1.2f), LegLength = 0.7f, LegThickness = 0.1f, NeckLength = 0.5f, NeckLean = 35f, HeadSize = 0.34f, Muzzle = 1.5f, Ears = EarKind.Pointy, Tail = TailKind.Long, Features = Feature.Mane, WalkSpeed = 3.8f },
        ["squirrel"] = new() { Family = "squirrel", Plan = BodyPlan.Quadruped, Body = new(0.4f, 0.42f, 0.58f), LegLength = 0.15f, LegThickness = 0.08f, HeadSize = 0.34f, Ears = EarKind.Pointy, Tail = TailKind.Bushy, Features = Feature.BigEyes | Feature.Belly, WalkSpeed = 3.6f },
        ["fox"] = new() { Family = "fox", Plan = BodyPlan.Quadruped, Body = new(0.44f, 0.44f, 0.9f), LegLength = 0.34f, LegThickness = 0.08f, NeckLength = 0.1f, HeadSize = 0.36f, Muzzle = 1.3f, Ears = EarKind.Big, Tail = TailKind.Bushy, Features = Feature.Belly, WalkSpeed = 3.6f },
        ["wolf"] = new() { Family = "wolf", Plan = BodyPlan.Quadruped, Body = new(0.55f, 0.55f, 1.1f), LegLength = 0.48f, LegThickness = 0.1f, NeckLength = 0.15f, HeadSize = 0.4f, Muzzle = 1.35f, Ears = EarKind.Pointy, Tail = TailKind.Bushy, Features = Feature.Belly | Feature.Shaggy, WalkSpeed = 3.8f },
        ["bear"] = new() { Family = "bear", Plan = BodyPlan.Quadruped, Body = new(0.95f, 0.85f, 1.35f), LegLength = 0.42f, LegThickness = 0.18f, HeadSize = 0.52f, Muzzle = 1.1f, Ears = EarKind.Round, Tail = TailKind.Puff, Features = Feature.Snout | Feature.Claws, WalkSpeed = 2.6f },
        ["cat"] = new() { Family = "cat", Plan = BodyPlan.Quadruped, Body = new(0.42f, 0.42f, 0.78f), LegLength = 0.3f, LegThickness = 0.08f, HeadSize = 0.42f, Ears = EarKind.Pointy, Tail = TailKind.Long, Features = Feature.BigEyes, WalkSpeed = 3.4f },
        ["lion"] = new() { Family = "lion", Plan = BodyPlan.Quadruped, Body = new(0.62f, 0.62f, 1.2f), LegLength = 0.5f, LegThickness = 0.13f, NeckLength = 0.1f, HeadSize = 0.46f, Muzzle = 1.1f, Ears = EarKind.Round, Tail = TailKind.Long, Features = Feature.Mane, WalkSpeed = 3.4f },
        ["elephant"] = new() { Family = "elephant", Plan = BodyPlan.Quadruped, Body = new(1.15f, 1.05f, 1.55f), LegLength = 0.62f, LegThickness = 0.22f, HeadSize = 0.68f, Ears = EarKind.Big, Tail = TailKind.Thin, Features = Feature.Trunk, WalkSpeed = 2.4f },
        ["mammoth"] = new() { Family = "mammoth", Plan = BodyPlan.Quadruped, Body = new(1.2f, 1.15f, 1.6f), LegLength = 0.62f, LegThickness = 0.24f, HeadSize = 0.7f, Ears = EarKind.Round, Tail = TailKind.Thin, Horns = HornKind.Tusks, Features = Feature.Trunk | Feature.Shaggy, WalkSpeed = 2.3f },
        ["giraffe"] = new() { Family = "giraffe", Plan = BodyPlan.Quadruped, Body = new(0.55f, 0.6f, 1.0f), LegLength = 1.15f, LegThickness = 0.09f, NeckLength = 1.35f, NeckLean = 18f, HeadSize = 0.3f, Muzzle = 1.4f, Ears = EarKind.Pointy, Tail = TailKind.Thin, Horns = HornKind.Ossicones, Features = Feature.Spots, WalkSpeed = 3.2f },
        ["zebra"] = new() { Family = "zebra", Plan = BodyPlan.Quadruped, Body = new(0.55f, 0.6f, 1.15f), LegLength = 0.66f, LegThickness = 0.1f, NeckLength = 0.45f, NeckLean = 35f, HeadSize = 0.34f, Muzzle = 1.5f, Ears = EarKind.Pointy, Tail = TailKind.Thin, Features = Feature.Mane | Feature.Stripes, WalkSpeed = 3.8f },
        ["goat"] = new() { Family = "goat", Plan = BodyPlan.Quadruped, Body = new(0.52f, 0.52f, 0.85f), LegLength = 0.46f, LegThickness = 0.08f, NeckLength = 0.2f, HeadSize = 0.32f, Muzzle = 1.3f, Ears = EarKind.Floppy, Tail = TailKind.Puff, Horns = HornKind.Goat, WalkSpeed = 3.4f },
        ["yak"] = new() { Family = "yak", Plan = BodyPlan.Quadruped, Body = new(0.95f, 0.9f, 1.35f), LegLength = 0.42f, LegThickness = 0.15f, HeadSize = 0.46f, Ears = EarKind.Round, Tail = TailKind.Long, Horns = HornKind.Goat, Features = Feature.Shaggy, WalkSpeed = 2.6f },
        ["mole"] = new() { Family = "mole", Plan = BodyPlan.Quadruped, Body = new(0.6f, 0.45f, 0.8f), LegLength = 0.1f, LegThickness = 0.1f, HeadSize = 0.34f, Muzzle = 1.4f, Ears = EarKind.None, Tail = TailKind.Thin, Features = Feature.Snout | Feature.Claws, WalkSpeed = 2.6f },
        ["lizard"] = new() { Family = "lizard", Plan = BodyPlan.Quadruped, Body = new(0.42f, 0.28f, 0.95f), LegLength = 0.16f, LegThickness = 0.08f, HeadSize = 0.32f, Muzzle = 1.5f, Ears = EarKind.None, Tail = TailKind.Spiked, Features = Feature.Belly | Feature.BigEyes, WalkSpeed = 3.2f },
        ["tortoise"] = new() { Family = "tortoise", Plan = BodyPlan.Quadruped, Body = new(0.85f, 0.55f, 1.0f), LegLength = 0.14f, LegThickness = 0.14f, NeckLength = 0.12f, HeadSize = 0.3f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Shell, WalkSpeed = 1.8f },
        ["dragon"] = new() { Family = "dragon", Plan = BodyPlan.Quadruped, Body = new(0.7f, 0.66f, 1.2f), LegLength = 0.45f, LegThickness = 0.13f, NeckLength = 0.45f, NeckLean = 40f, HeadSize = 0.42f, Muzzle = 1.4f, Ears = EarKind.None, Tail = TailKind.Spiked, Horns = HornKind.Goat, Features = Feature.Wings | Feature.Belly | Feature.Spikes, WalkSpeed = 3.2f },
        ["griffin"] = new() { Family = "griffin", Plan = BodyPlan.Quadruped, Body = new(0.62f, 0.62f, 1.1f), LegLength = 0.48f, LegThickness = 0.12f, NeckLength = 0.3f, NeckLean = 20f, HeadSize = 0.42f, Ears = EarKind.Pointy, Tail = TailKind.Long, Features = Feature.Wings | Feature.Beak | Feature.Belly, WalkSpeed = 3.4f },
        ["hedgehog"] = new() { Family = "hedgehog", Plan = BodyPlan.Critter, Body = new(0.62f, 0.5f, 0.72f), LegLength = 0.1f, HeadSize = 0.3f, Ears = EarKind.Round, Tail = TailKind.None, Features = Feature.Spikes | Feature.Snout, WalkSpeed = 2.4f },
        ["crab"] = new() { Family = "crab", Plan = BodyPlan.Critter, Body = new(0.95f, 0.42f, 0.7f), LegLength = 0.2f, HeadSize = 0.0f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Pincers, WalkSpeed = 2.4f },
        ["frog"] = new() { Family = "frog", Plan = BodyPlan.Critter, Body = new(0.72f, 0.5f, 0.68f), LegLength = 0.14f, HeadSize = 0.0f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.BigEyes | Feature.Belly, WalkSpeed = 2.8f },
        ["snail"] = new() { Family = "snail", Plan = BodyPlan.Critter, Body = new(0.45f, 0.32f, 1.0f), LegLength = 0f, HeadSize = 0.0f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Shell, WalkSpeed = 1.4f },
        ["jelly"] = new() { Family = "jelly", Plan = BodyPlan.Critter, Body = new(0.8f, 0.6f, 0.8f), LegLength = 0.45f, HeadSize = 0.0f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Tentacles | Feature.Glow, WalkSpeed = 2.2f },
        ["kraken"] = new() { Family = "kraken", Plan = BodyPlan.Critter, Body = new(1.0f, 1.1f, 1.0f), LegLength = 0.55f, HeadSize = 0.0f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Tentacles | Feature.BigEyes, WalkSpeed = 2.2f },
        ["owl"] = new() { Family = "owl", Plan = BodyPlan.Bird, Body = new(0.6f, 0.75f, 0.55f), LegLength = 0.18f, HeadSize = 0.46f, Ears = EarKind.Pointy, Tail = TailKind.Plume, Features = Feature.BigEyes | Feature.Beak | Feature.Belly, WalkSpeed = 2.6f },
        ["penguin"] = new() { Family = "penguin", Plan = BodyPlan.Bird, Body = new(0.6f, 0.85f, 0.55f), LegLength = 0.1f, HeadSize = 0.4f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Beak | Feature.Belly, WalkSpeed = 2.2f },
        ["eagle"] = new() { Family = "eagle", Plan = BodyPlan.Bird, Body = new(0.55f, 0.7f, 0.7f), LegLength = 0.26f, HeadSize = 0.36f, Ears = EarKind.None, Tail = TailKind.Plume, Features = Feature.Beak | Feature.Wings | Feature.Claws, WalkSpeed = 3f },
        ["phoenix"] = new() { Family = "phoenix", Plan = BodyPlan.Bird, Body = new(0.55f, 0.7f, 0.7f), LegLength = 0.28f, HeadSize = 0.36f, Ears = EarKind.None, Tail = TailKind.Plume, Features = Feature.Beak | Feature.Wings | Feature.Crest | Feature.Glow, WalkSpeed = 3.2f },
        ["seahorse"] = new() { Family = "seahorse", Plan = BodyPlan.Seahorse, Body = new(0.42f, 1.0f, 0.5f), HeadSize = 0.34f, Muzzle = 1.4f, Ears = EarKind.None, Tail = TailKind.Curly, Features = Feature.Crest | Feature.Belly, WalkSpeed = 2.2f },
        ["dolphin"] = new() { Family = "dolphin", Plan = BodyPlan.Sea, Body = new(0.55f, 0.55f, 1.5f), LegLength = 0.35f, HeadSize = 0.4f, Muzzle = 1.3f, Ears = EarKind.None, Tail = TailKind.Long, Features = Feature.Belly | Feature.Snout, WalkSpeed = 3.2f },
        ["whale"] = new() { Family = "whale", Plan = BodyPlan.Sea, Body = new(1.1f, 1.0f, 2.1f), LegLength = 0.45f, HeadSize = 0.7f, Ears = EarKind.None, Tail = TailKind.Long, Features = Feature.Belly, WalkSpeed = 2.2f },
        ["serpent"] = new() { Family = "serpent", Plan = BodyPlan.Serpent, Body = new(0.42f, 0.42f, 2.0f), HeadSize = 0.42f, Muzzle = 1.2f, Ears = EarKind.None, Tail = TailKind.Thin, Features = Feature.Belly, WalkSpeed = 2.6f },
        ["yeti"] = new() { Family = "yeti", Plan = BodyPlan.Biped, Body = new(0.85f, 0.95f, 0.6f), LegLength = 0.42f, LegThickness = 0.16f, HeadSize = 0.5f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Shaggy | Feature.Belly, WalkSpeed = 2.8f },
        ["golem"] = new() { Family = "golem", Plan = BodyPlan.Biped, Body = new(0.95f, 0.9f, 0.6f), LegLength = 0.42f, LegThickness = 0.18f, HeadSize = 0.42f, Ears = EarKind.None, Tail = TailKind.None, Horns = HornKind.Crystal, Features = Feature.Crystals, WalkSpeed = 2.2f },
        ["meerkat"] = new() { Family = "meerkat", Plan = BodyPlan.Biped, Body = new(0.36f, 0.62f, 0.32f), LegLength = 0.16f, LegThickness = 0.07f, HeadSize = 0.3f, Muzzle = 1.2f, Ears = EarKind.Round, Tail = TailKind.Thin, Features = Feature.Belly | Feature.BigEyes, WalkSpeed = 3f },
        ["bat"] = new() { Family = "bat", Plan = BodyPlan.Flyer, Body = new(0.36f, 0.4f, 0.36f), HeadSize = 0.3f, Ears = EarKind.Big, Tail = TailKind.None, Features = Feature.BigEyes, WalkSpeed = 3f },
        ["moth"] = new() { Family = "moth", Plan = BodyPlan.Flyer, Body = new(0.3f, 0.32f, 0.55f), HeadSize = 0.26f, Ears = EarKind.None, Tail = TailKind.None, Features = Feature.Glow | Feature.BigEyes, WalkSpeed = 2.6f },
        ["critter"] = new() { Family = "critter", Plan = BodyPlan.Critter, Body = new(0.7f, 0.62f, 0.7f), LegLength = 0.12f, HeadSize = 0f, Ears = EarKind.Round, Tail = TailKind.Puff, Features = Feature.BigEyes | Feature.Belly, WalkSpeed = 2.8f },
    };

    /// <summary>Words in species ids and the family each names (first match from the end of the id wins).</summary>
    private static readonly Dictionary<string, string> words = new(StringComparer.Ordinal)
    {
        ["bunny"] = "bunny", ["rabbit"] = "bunny", ["hare"] = "bunny",
        ["piglet"] = "pig", ["pig"] = "pig", ["boar"] = "pig",
        ["lamb"] = "lamb", ["sheep"] = "lamb",
        ["fawn"] = "deer", ["deer"] = "deer", ["stag"] = "deer", ["elk"] = "deer", ["moose"] = "deer",
        ["pony"] = "horse", ["horse"] = "horse", ["unicorn"] = "horse", ["zebra"] = "zebra",
        ["squirrel"] = "squirrel", ["mouse"] = "squirrel", ["hamster"] = "squirrel",
        ["fox"] = "fox", ["wolf"] = "wolf", ["dog"] = "wolf", ["pup"] = "wolf",
        ["grizzly"] = "bear", ["bear"] = "bear", ["panda"] = "bear",
        ["kitten"] = "cat", ["cat"] = "cat", ["cub"] = "lion", ["lion"] = "lion", ["tiger"] = "lion",
        ["elephant"] = "elephant", ["mammoth"] = "mammoth", ["giraffe"] = "giraffe",
        ["goat"] = "goat", ["ram"] = "goat", ["yak"] = "yak", ["ox"] = "yak", ["bull"] = "yak", ["cow"] = "yak",
        ["mole"] = "mole", ["meerkat"] = "meerkat",
        ["lizard"] = "lizard", ["salamander"] = "lizard", ["basilisk"] = "lizard", ["gecko"] = "lizard",
        ["tortoise"] = "tortoise", ["turtle"] = "tortoise",
        ["drake"] = "dragon", ["dragon"] = "dragon", ["griffin"] = "griffin",
        ["hedgehog"] = "hedgehog", ["crab"] = "crab", ["frog"] = "frog", ["toad"] = "frog", ["snail"] = "snail",
        ["jelly"] = "jelly", ["jellyfish"] = "jelly", ["kraken"] = "kraken", ["octopus"] = "kraken",
        ["owl"] = "owl", ["penguin"] = "penguin", ["eagle"] = "eagle", ["roc"] = "eagle", ["hawk"] = "eagle",
        ["thunderbird"] = "phoenix", ["phoenix"] = "phoenix", ["bird"] = "eagle", ["duck"] = "penguin", ["chick"] = "penguin",
        ["seahorse"] = "seahorse", ["dolphin"] = "dolphin", ["narwhal"] = "dolphin", ["fish"] = "dolphin",
        ["whale"] = "whale", ["leviathan"] = "serpent",
        ["serpent"] = "serpent", ["wyrm"] = "serpent", ["snake"] = "serpent", ["worm"] = "serpent",
        ["yeti"] = "yeti", ["golem"] = "golem", ["titan"] = "golem", ["ape"] = "yeti",
        ["bat"] = "bat", ["moth"] = "moth", ["butterfly"] = "moth",
    };

    /// <summary>
    /// One species' changes to its family preset. Family has to be a key of the families table, or
    /// For throws KeyNotFoundException when the species is looked up. The colours are hex strings
    /// in the order main, second, accent; as all three are plain strings, a swapped pair compiles
    /// without complaint. Tweak stays null when new colours are enough.
    /// </summary>
    private sealed record Entry(string Family, string Main, string Second, string Accent, Func<AnimalLook, AnimalLook>? Tweak = null);

    /// <summary>
    /// Keys are whole species ids, compared by exact case. The index form of the initialiser lets a
    /// repeated id silently replace the earlier entry, where Add would throw, so check that a new
    /// id is not taken. In a tweak, "l.Features | X" keeps the family's extras, while assigning
    /// Features outright drops them: lion_cub loses its mane that way, and elder_spore_titan swaps
    /// the golem's crystals for a cap and shaggy fur. Multiplying Body scales the preset and
    /// follows later changes to it; a new Vector3 does not.
    /// </summary>
    private static readonly Dictionary<string, Entry> species = new(StringComparer.Ordinal)
    {
        // Clover Meadow
        ["cotton_bunny"] = new("bunny", "#F7F4EE", "#FFC2D4", "#FF8FB1"),
        ["meadow_piglet"] = new("pig", "#FFB3C1", "#FF8DA6", "#E0607E"),
        ["buttercup_lamb"] = new("lamb", "#FFF1A8", "#5B4636", "#3E2F25"),
        ["daisy_fawn"] = new("deer", "#D99A5B", "#FFF5E1", "#5A3B22", l => l with { Features = l.Features | Feature.Spots | Feature.BigEyes }),
        ["sunny_pony"] = new("horse", "#F6C453", "#FFF3C4", "#8A5A2B"),
        ["clover_unicorn"] = new("horse", "#FFFFFF", "#7CD35A", "#FFD54A", l => l with { Horns = HornKind.Unicorn }),
        // Whispering Woods
        ["acorn_squirrel"] = new("squirrel", "#C9702F", "#FFE2B8", "#7A3F18"),
        ["mossy_hedgehog"] = new("hedgehog", "#6E9A3C", "#E9C9A0", "#3E5A20"),
        ["bramble_fox"] = new("fox", "#EE7A2B", "#FFFFFF", "#3A2A22"),
        ["hoot_owl"] = new("owl", "#8D6A49", "#F0DDB5", "#F2A93B"),
        ["silver_stag"] = new("deer", "#C7CDD6", "#F4F6FA", "#EDE3D0", l => l with { Horns = HornKind.Antlers, Body = l.Body * 1.15f, LegLength = 0.7f }),
        ["ancient_grizzly"] = new("bear", "#6E4A31", "#B88A5E", "#2A1E16"),
        // Sunbaked Savanna
        ["dusty_meerkat"] = new("meerkat", "#D4AE79", "#F6E3C2", "#4A3826"),
        ["striped_zebra"] = new("zebra", "#FAFAFA", "#222222", "#333333"),
        ["savanna_giraffe"] = new("giraffe", "#F4B942", "#8B5A2B", "#6B4220"),
        ["lion_cub"] = new("lion", "#E9B351", "#FFE8B5", "#8A5A2B", l => l with { Features = Feature.BigEyes, Body = l.Body * 0.75f, LegLength = 0.34f, HeadSize = 0.46f }),
        ["sunmane_lion"] = new("lion", "#EBA83A", "#C4541E", "#5A2E12"),
        ["mirage_elephant"] = new("elephant", "#B9A9DE", "#E3DAF7", "#FFF6E0"),
        // Frostbite Tundra
        ["snowy_penguin"] = new("penguin", "#2C3444", "#FFFFFF", "#FFA23A"),
        ["arctic_fox"] = new("fox", "#F2F7FB", "#FFFFFF", "#9BB8CC"),
        ["polar_bear"] = new("bear", "#F5F2E8", "#FFFFFF", "#2A2A2A"),
        ["woolly_mammoth"] = new("mammoth", "#8C5B39", "#B07A52", "#FFF6E0"),
        ["frost_wolf"] = new("wolf", "#BDE3F4", "#FFFFFF", "#5AA8D8", l => l with { Features = l.Features | Feature.Glow }),
        ["glacier_yeti"] = new("yeti", "#EAF7FF", "#93CDEA", "#3D7FB0"),
        // Ember Canyon
        ["lava_lizard"] = new("lizard", "#E2512B", "#FFD54A", "#FF9A2E"),
        ["cinder_goat"] = new("goat", "#4B4549", "#8A8084", "#FF7A2E"),
        ["magma_tortoise"] = new("tortoise", "#8C5A3A", "#3A2A2A", "#FF6A1E"),
        ["flame_phoenix"] = new("phoenix", "#FF5A2A", "#FFD54A", "#FFB02E"),
        ["obsidian_drake"] = new("dragon", "#2C2735", "#8E5AE8", "#B98CFF"),
        ["inferno_dragon"] = new("dragon", "#D8332B", "#FFB02E", "#FFE07A"),
        // Coral Lagoon
        ["bubble_crab"] = new("crab", "#FF6B5B", "#FFD2C8", "#FFFFFF"),
        ["coral_seahorse"] = new("seahorse", "#FF8DB5", "#FFD1E2", "#FF5A8E"),
        ["lagoon_dolphin"] = new("dolphin", "#5CB8EA", "#E8F6FF", "#2F7FB8"),
        ["pearl_narwhal"] = new("dolphin", "#ECE5F3", "#FFFFFF", "#FFF3C8", l => l with { Horns = HornKind.Unicorn, Body = l.Body * 1.1f }),
        ["tidal_kraken"] = new("kraken", "#8E4DBC", "#D9A6F2", "#FFE07A"),
        ["moonlit_leviathan"] = new("serpent", "#2B4B8E", "#BFE8FF", "#8CF2FF", l => l with { Body = new Vector3(0.6f, 0.6f, 2.8f), HeadSize = 0.56f, Features = l.Features | Feature.Crest | Feature.Glow }),
        // Crystal Caverns
        ["gem_bat"] = new("bat", "#6B4A9E", "#3A2A5A", "#FF6AD8"),
        ["quartz_mole"] = new("mole", "#B79AA9", "#FFD1E0", "#F4ECFF", l => l with { Features = l.Features | Feature.Crystals }),
        ["amethyst_salamander"] = new("lizard", "#9B5AE8", "#E6D2FF", "#FFD54A"),
        ["crystal_golem"] = new("golem", "#8FD3F2", "#5A8EC8", "#E8FBFF"),
        ["prism_basilisk"] = new("lizard", "#4FE0C2", "#FFF3A0", "#FF6AD8", l => l with { Body = new Vector3(0.55f, 0.38f, 1.25f), Horns = HornKind.Crystal, Features = l.Features | Feature.Crest }),
        ["geode_wyrm"] = new("serpent", "#7D7487", "#C8A8FF", "#B86CFF", l => l with { Features = l.Features | Feature.Crystals }),
        // Glowcap Hollow
        ["spore_frog"] = new("frog", "#8AD96C", "#F5FFD6", "#FF7AC8", l => l with { Features = l.Features | Feature.Spots }),
        ["glowcap_snail"] = new("snail", "#F3D9A7", "#D86BC8", "#FFE9FA", l => l with { Features = l.Features | Feature.Cap | Feature.Glow }),
        ["fungal_fox"] = new("fox", "#D86B9C", "#FFE3F0", "#FF9AD6", l => l with { Horns = HornKind.Mushrooms }),
        ["lantern_moth"] = new("moth", "#F3E2A2", "#FFD54A", "#FFF7C8"),
        ["myco_stag"] = new("deer", "#A97CD9", "#F2E3FF", "#FF8AD8", l => l with { Horns = HornKind.Mushrooms, Body = l.Body * 1.15f, LegLength = 0.7f }),
        ["elder_spore_titan"] = new("golem", "#6B9A5A", "#3E5A32", "#FF7AC8", l => l with { Horns = HornKind.Mushrooms, Features = Feature.Cap | Feature.Shaggy, Body = l.Body * 1.2f }),
        // Thunder Peaks
        ["storm_goat"] = new("goat", "#8C9CBA", "#E6ECF8", "#FFE04A", l => l with { Features = l.Features | Feature.Bolt }),
        ["thunder_eagle"] = new("eagle", "#6B4B2C", "#FFFFFF", "#FFC83D", l => l with { Features = l.Features | Feature.Bolt }),
        ["volt_yak"] = new("yak", "#5B6B8C", "#8C9CBA", "#FFE04A", l => l with { Features = l.Features | Feature.Bolt }),
        ["tempest_griffin"] = new("griffin", "#CDA24C", "#FFFFFF", "#FFB02E"),
        ["storm_roc"] = new("eagle", "#4B5B7C", "#C8D4EA", "#FFE04A", l => l with { Body = l.Body * 1.45f, HeadSize = 0.5f, LegLength = 0.36f }),
        ["thunderbird"] = new("phoenix", "#3F6EF5", "#FFE04A", "#BFE8FF", l => l with { Features = l.Features | Feature.Bolt, Body = l.Body * 1.3f }),
        // Starfall Rift
        ["comet_kitten"] = new("cat", "#8DA8FF", "#FFFFFF", "#FFE07A", l => l with { Tail = TailKind.Plume, Features = l.Features | Feature.Glow }),
        ["nebula_jelly"] = new("jelly", "#D98CFF", "#8CF2FF", "#FFF3FF"),
        ["starlight_stag"] = new("deer", "#2D3C8E", "#FFF3B0", "#FFF3B0", l => l with { Horns = HornKind.Stars, Features = l.Features | Feature.Spots | Feature.Glow, Body = l.Body * 1.15f, LegLength = 0.7f }),
        ["galaxy_whale"] = new("whale", "#3B2B8C", "#8B6BE8", "#FFF3B0", l => l with { Features = l.Features | Feature.Spots | Feature.Glow }),
        ["void_serpent"] = new("serpent", "#1C1A2C", "#9B5AE8", "#D98CFF", l => l with { Body = new Vector3(0.5f, 0.5f, 2.4f), Features = l.Features | Feature.Glow | Feature.Crest }),
        ["cosmic_dragon"] = new("dragon", "#4B4FC8", "#8CF2FF", "#FFF3B0", l => l with { Features = l.Features | Feature.Glow, Body = l.Body * 1.2f, Horns = HornKind.Stars }),
    };

    /// <summary>The look of a species id: its own entry, else its family's preset with a colour from its id.</summary>
    public static AnimalLook For(string speciesId)
    {
        // The match is exact, so "Bramble_Fox" misses the bramble_fox entry and falls through to
        // the route below, where it is still a fox but with a hashed colour. A null id throws
        // ArgumentNullException here.
        if (species.TryGetValue(speciesId, out var e))
        {
            // The with expression makes a new record, so the preset shared by the whole family is
            // not altered. It replaces the three colours only; body, legs, head, ears, tail and
            // extras still come from the preset.
            var look = families[e.Family] with { Main = H(e.Main), Second = H(e.Second), Accent = H(e.Accent) };
            // The tweak runs last and receives the coloured look, so it can override anything set
            // so far and work from the preset's own numbers. For silver_stag the deer body (0.48,
            // 0.5, 0.95) times 1.15 becomes (0.552, 0.575, 1.0925), the leg length goes from 0.62
            // to 0.7 and antlers are added. Without a tweak the conditional call yields null and
            // the coloured look is returned as it is.
            return e.Tweak?.Invoke(look) ?? look;
        }
        // Reached only for ids without an entry of their own. FamilyOf falls back to "critter", so
        // an unfamiliar id still gets a family and is not an error.
        var family = FamilyOf(speciesId);
        // This lookup cannot miss as long as each family in the words table, and "critter" itself,
        // is a key of families; a new word that points to a family without a preset would throw
        // here. Tweaks belong to species entries, so the preset's proportions, horns and extras
        // are used unchanged on this route.
        var preset = families[family];
        // A steady colour from the id's characters, so the same species always looks the same.
        uint h = 2166136261;
        // This is the 32-bit FNV-1a scheme, applied to whole characters instead of bytes. The
        // product is meant to wrap around at 32 bits, so it must not be moved into a checked
        // context, where it would throw. string.GetHashCode would not do instead, because modern
        // .NET seeds it differently in each process and the colours would change from run to run.
        // The raw characters are hashed, so ids that differ only in case get the same family but
        // usually different colours.
        foreach (char ch in speciesId) h = (h ^ ch) * 16777619;
        // The remainder picks one of 360 hues, and dividing by 360f keeps it from 0 up to but not
        // including 1. For the id "a" the hash is 3826002220, the remainder 340 and the hue about
        // 0.944. Saturation and brightness are fixed, so generated species differ in hue alone,
        // and two ids can land on the same one.
        var main = Color.HSVToRGB((h % 360) / 360f, 0.45f, 0.95f);
        // The second and accent colours are a lighter and a darker shade of the same main colour,
        // so bellies and hooves match the body whatever the hue. As above, with copies the preset
        // and leaves the shared one untouched.
        return preset with { Main = main, Second = ModelKit.Light(main, 0.7f), Accent = ModelKit.Dark(main, 0.45f) };
    }

    /// <summary>The family named by the last recognised word of the id; "critter" when none is.</summary>
    public static string FamilyOf(string speciesId)
    {
        // For has already missed this table when it calls here, so the test matters to callers
        // that ask for a family directly. The entry's own family takes precedence over the words
        // in the id, and both methods therefore agree on a listed species.
        if (species.TryGetValue(speciesId, out var e)) return e.Family;
        // Dropping empty pieces makes leading, trailing and doubled underscores harmless:
        // "_red__fox_" splits into "red" and "fox". An id made of underscores alone gives an empty
        // array, and the loop below does not run.
        var parts = speciesId.Split('_', StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
            if (words.TryGetValue(parts[i].ToLowerInvariant(), out var f)) return f;
        // Also the result for an id with no words at all. The string has to remain a key of
        // families, because For indexes that table with it directly.
        return "critter";
    }

    /// <summary>
    /// Lists the ids that have an entry of their own; For accepts others as well, so absence from
    /// this list does not make an id invalid. The sequence is a view of the dictionary's keys and
    /// not a copy, and Dictionary does not promise any order, so sort it where order matters.
    /// </summary>
    public static IEnumerable<string> KnownSpecies => species.Keys;
}
