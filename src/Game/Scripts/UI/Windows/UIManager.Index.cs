using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The Index: one cell per species of every biome, coloured once the player has discovered it.</summary>
public partial class UIManager
{
    public Label? indexHeader;
    public IndexCellRefs[] indexCells = [];

    public static readonly Color UndiscoveredCell = new(0.2f, 0.2f, 0.25f, 1);

    public virtual void OpenIndex()
    {
        if (!indexPanel.IsAlive()) return;
        Open(indexPanel);
        RefreshIndex();
    }

    /// <summary>Fills the cells in the order they were built (biomes, then each biome's species); a species listed
    /// in two biomes counts, and shows, twice.</summary>
    public void RefreshIndex()
    {
        var p = P;
        var cfg = GameManager.Config;
        if (p == null || cfg == null) return;
        int count = 0, found = 0, cell = 0;
        foreach (var biome in cfg.biomes)
        {
            if (biome == null) continue;
            foreach (var species in biome.animals)
            {
                if (species == null) continue;
                count++;
                bool discovered = p.S.discovered.Contains(species.id);
                if (discovered) found++;
                if (cell >= indexCells.Length) continue;
                var c = indexCells[cell++];
                if (c.bg != null) c.bg.color = discovered ? Darken(Fmt.RarityColor(species.rarity), 0.35f) : UndiscoveredCell;
                if (c.icon != null) c.icon.color = discovered ? Color.White : Color.Black;
                if (c.name != null) c.name.text = discovered ? species.displayName : "???";
                // On a found cell the background already wears the rarity's colour: the word goes white to stay legible.
                if (c.rarity != null) c.rarity.color = discovered ? Color.White : Fmt.RarityColor(species.rarity);
            }
        }
        if (indexHeader != null)
            indexHeader.text = string.Format(CultureInfo.CurrentCulture, "Discovered {0}/{1}", found, count);
    }
}
