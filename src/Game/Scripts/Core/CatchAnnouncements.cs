using System.Globalization;

namespace ZOQ;

/// <summary>The toasts that tell of a rival's catch from Epic up ("NAME caught a RARITY Species!"), made for each
/// rival and species as the rivals are set up, so an announcement during play formats nothing.</summary>
internal sealed class CatchAnnouncements
{
    // Keyed by the owner's name and the species' id: strings' comparers are made long before play, unlike the first
    // lookup's comparer of a type of the game's own.
    private readonly Dictionary<(string owner, string species), string> texts = new();

    public static bool Announced(AnimalDefinition species) => species.rarity >= Rarity.Epic;

    /// <summary>Makes the texts of every species of <paramref name="config"/> that <paramref name="owner"/> would announce.</summary>
    public void Prepare(string owner, GameConfig config)
    {
        foreach (var species in config.allAnimals)
            if (species != null && Announced(species)) Text(owner, species);
    }

    public string Text(string owner, AnimalDefinition species)
    {
        if (!texts.TryGetValue((owner, species.id), out var text))
            texts[(owner, species.id)] = text = owner + " caught a <color=#" + Fmt.Hex(Fmt.RarityColor(species.rarity)) + ">" +
                species.rarity.ToString().ToUpper(CultureInfo.InvariantCulture) + "</color> " + species.displayName + "!";
        return text;
    }
}
