namespace ZOQ;

// The windows' buttons, wired once when the interface wakes; each card and row listener keeps its own index.
public partial class UIManager
{
    partial void WireWindows()
    {
        for (int i = 0; i < foodCards.Length; i++)
        {
            int k = i;
            foodCards[i].buy?.onClick.AddListener(() => OnFoodCard(k));
        }
        for (int i = 0; i < animalRows.Length; i++)
        {
            int k = i;
            animalRows[i].move?.onClick.AddListener(() => OnRowMove(k));
            animalRows[i].sell?.onClick.AddListener(() => OnRowSell(k));
        }
        equipBestButton?.onClick.AddListener(OnEquipBest);
        WireSettings();
        WireOffline();
        WireSimulatedAd();
    }
}
