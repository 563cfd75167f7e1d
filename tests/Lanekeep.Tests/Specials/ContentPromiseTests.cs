/*
 * Compares hero descriptions with what their specials do in play. The shipped content is searched
 * for heroes whose texts mention a stun, and each of them becomes one theory case. A case casts
 * the hero's attacks tier by tier from the computer's side into a crowd of player units, and
 * passes when each tier stuns at least one of them.
 */
using System.Numerics;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

/// <summary>What a hero's texts promise its special does, the shipped special does when the computer casts it.</summary>
public class ContentPromiseTests
{
    /// <summary>
    /// Yields asset names, not hero objects; the theory loads the content again and looks the hero
    /// up by name.
    /// </summary>
    public static TheoryData<string> HeroesPromisingAStun()
    {
        var data = new TheoryData<string>();
        foreach (var hero in ContentLoader.LoadDefault().V2HeroDatas)
            if (Promises(hero, "stun")) data.Add(hero.AssetName);
        return data;
    }

    [Fact]
    public void Some_shipped_heroes_promise_a_stun() => Assert.NotEmpty(HeroesPromisingAStun());

    [Theory]
    [MemberData(nameof(HeroesPromisingAStun))]
    public void A_hero_whose_texts_promise_a_stun_stuns_with_every_tier(string assetName)
    {
        var hero = ContentLoader.LoadDefault().V2HeroDatas.First(h => h.AssetName == assetName);
        for (int tier = 0; tier < hero.Attacks.Count; tier++)
        {
            using var f = new SpecialFixture();
            // A crowd of the player's walkers in every lane, in reach of a strike from the computer's end.
            var crowd = new List<Lanekeep.Game.Units.MovingCharacterUnit>();
            // Nine walkers per lane, from -6 to 6 in steps of 1.5.
            foreach (float x in SpecialTestField.LaneX)
                for (float y = -6f; y <= 6f; y += 1.5f) crowd.Add(f.Walker(x, y, isAlly: true, lane: Array.IndexOf(SpecialTestField.LaneX, x)));
            var caster = f.Hero(hero.Attacks[tier], isAlly: false, at: new Vector2(0f, 7f));

            var special = f.Cast<SpecialAttackData>(caster);
            special.AIPerform();
            // Stops at the first stun, at the end of the cast or at the limit; the assertion below
            // tells these apart.
            f.Host.RunUntil(() => crowd.Exists(u => u.StunDuration > 0f) || !f.IsLive(special), 60 * 10);

            Assert.True(crowd.Exists(u => u.StunDuration > 0f),
                $"{hero.DisplayName} promises a stun, but its tier {tier + 1} special ({hero.Attacks[tier].ClassName}) stunned nobody");
        }
    }

    /// <summary>
    /// A plain substring search that ignores case, so "Stunned" counts as well. The hero's own
    /// description is tried first, then the skills of its promotions.
    /// </summary>
    private static bool Promises(HeroData hero, string word)
    {
        if (hero.Description.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var promotion in hero.PromotionValues)
            foreach (var skill in promotion.Skills)
                if (skill.Description.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
