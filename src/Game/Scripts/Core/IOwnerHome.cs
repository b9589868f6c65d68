namespace ZOQ;

/// <summary>What an owner tells its ranch plot so the world shows a change. The base implements it and binds
/// itself as the owner's <see cref="Owner.home"/>.</summary>
public interface IOwnerHome
{
    /// <summary>The owner's bar tier changed.</summary>
    void RefreshBar();

    /// <summary>The owner's ranch slot count changed.</summary>
    void RefreshSlots();

    /// <summary>The owner's animals or their slots changed; <paramref name="arrivingUid"/> is the animal that
    /// should walk in through the entrance, or -1.</summary>
    void SyncAnimals(Owner owner, int arrivingUid);
}
