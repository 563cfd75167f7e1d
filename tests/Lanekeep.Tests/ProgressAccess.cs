/*
 * Lets tests use a HeroData as if it carried its own progress, by wrapping it in a new
 * HeroProgress on each call. No wrapper is kept, so a level set through one property is seen by
 * the next read only if HeroProgress stores it outside its own instance.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Tests;

/// <summary>Tests read and set a card's saved progress straight off its definition; the game goes through the profile.</summary>
internal static class ProgressAccess
{
    public static HeroProgress Progress(this HeroData hero) => new(hero);

    extension(HeroData hero)
    {
        public int HeroLevel
        {
            get => new HeroProgress(hero).HeroLevel;
            set => new HeroProgress(hero).HeroLevel = value;
        }

        public int PromotionLevel
        {
            get => new HeroProgress(hero).PromotionLevel;
            set => new HeroProgress(hero).PromotionLevel = value;
        }

        public bool IsUnlocked => new HeroProgress(hero).IsUnlocked;
        public int GoldForNextLevel => new HeroProgress(hero).GoldForNextLevel;
        public PromotionData CurrentPromotion => new HeroProgress(hero).CurrentPromotion;
        public SpecialAttackDefinition? CurrentAttack => new HeroProgress(hero).CurrentAttack;
    }
}
