namespace ZOQ;

/// <summary>How a body is put together; each plan has its own builder.</summary>
public enum BodyPlan { Quadruped, Bird, Critter, Sea, Serpent, Biped, Flyer, Seahorse }

public enum EarKind { None, Long, Pointy, Round, Floppy, Big }

public enum TailKind { None, Puff, Curly, Bushy, Long, Thin, Spiked, Plume }

public enum HornKind { None, Unicorn, Antlers, Goat, Tusks, Ossicones, Mushrooms, Crystal, Stars }

/// <summary>Extras a look can carry on top of its plan.</summary>
[Flags]
public enum Feature
{
    None = 0,
    Mane = 1 << 0,
    Trunk = 1 << 1,
    Stripes = 1 << 2,
    Spots = 1 << 3,
    Wool = 1 << 4,
    Spikes = 1 << 5,
    Shell = 1 << 6,
    Wings = 1 << 7,
    Pincers = 1 << 8,
    Tentacles = 1 << 9,
    Cap = 1 << 10,
    Crystals = 1 << 11,
    Snout = 1 << 12,
    Beak = 1 << 13,
    Shaggy = 1 << 14,
    Glow = 1 << 15,
    Bolt = 1 << 16,
    Crest = 1 << 17,
    BigEyes = 1 << 18,
    Belly = 1 << 19,
    Claws = 1 << 20,
}

/// <summary>One family's look: a body plan, its proportions and extras, and three colours (main, second for
/// bellies, manes and muzzles, accent for horns, hooves, beaks and glows).</summary>
public sealed record AnimalLook
{
    public string Family { get; init; } = "critter";
    public BodyPlan Plan { get; init; } = BodyPlan.Critter;
    public Color Main { get; init; } = new(0.9f, 0.8f, 0.6f);
    public Color Second { get; init; } = new(1f, 0.95f, 0.85f);
    public Color Accent { get; init; } = new(0.35f, 0.25f, 0.2f);

    /// <summary>Body size: width (x), height (y) and length (z).</summary>
    public Vector3 Body { get; init; } = new(0.6f, 0.55f, 0.9f);
    public float LegLength { get; init; } = 0.35f;
    public float LegThickness { get; init; } = 0.11f;
    public float NeckLength { get; init; }
    /// <summary>Forward lean of the neck from vertical, degrees.</summary>
    public float NeckLean { get; init; } = 35f;
    public float HeadSize { get; init; } = 0.36f;
    /// <summary>Head length relative to its size (horses and crocodiles are long).</summary>
    public float Muzzle { get; init; } = 1f;
    public EarKind Ears { get; init; } = EarKind.Pointy;
    public TailKind Tail { get; init; } = TailKind.Thin;
    public HornKind Horns { get; init; } = HornKind.None;
    public Feature Features { get; init; }
    public float WalkSpeed { get; init; } = 3.2f;

    public bool Has(Feature f) => (Features & f) != 0;
}
