using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>The hero cards of the battle bar: one per deck slot, with their shared placement cooldown.</summary>
public sealed class HeroCardBar : BattleFeature
{
    public Transform? HeroCardSpawn;

    private readonly List<HeroCardSpawner> heroCards = new(4);

    /// <summary>The hero cards of the battle bar, in order.</summary>
    public IReadOnlyList<HeroCardSpawner> Cards => heroCards;

    internal void Clear() => heroCards.Clear();

    /// <summary>Binds each card to the deck hero of its slot.</summary>
    internal void Initialize()
    {
        if (HeroCardSpawn is null) return;
        for (int i = 0; i < HeroCardSpawn.ChildCount; i++)
        {
            var card = HeroCardSpawn.GetChild(i).GameObject.GetComponent<HeroCardSpawner>();
            if (card is null) continue;
            card.Initialize(GameData.GetHeroAtPoint(i), false, GameData);
            heroCards.Add(card);
        }
    }

    internal void UpdateHeroCards()
    {
        // The match clock is a service look-up: once for all the cards.
        float now = MatchClock.Now;
        for (int i = 0; i < heroCards.Count; i++)
        {
            var card = heroCards[i];
            if (card != null && card.GameObject.ActiveSelf) card.UpdateFill(now);
        }
    }

    /// <summary>A placement starts every card's cooldown.</summary>
    internal void SetCooldowns()
    {
        for (int i = 0; i < heroCards.Count; i++)
            if (heroCards[i] != null) heroCards[i].SetCooldown();
    }
}
