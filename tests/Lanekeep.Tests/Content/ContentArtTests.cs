/*
 * Loads the default content and looks up in the shared art book each picture key that its heroes,
 * towers and units lead to. Failures are gathered as "owner: key" strings and asserted on at the
 * end, so one run reports them together instead of stopping at the first.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;

namespace Lanekeep.Tests.Content;

/// <summary>The shipped data names pictures by key; every one must be painted, or a card shows nothing.</summary>
public class ContentArtTests
{
    [Fact]
    public void EveryPictureTheContentNames_IsInTheArtBook()
    {
        using var host = new HeadlessHost();
        var content = ContentLoader.LoadDefault();
        var art = GameArt.Shared;
        var missing = new List<string>();
        void Check(string owner, string? key)
        {
            // A null or empty key means that no picture is asked for, so it passes.
            if (string.IsNullOrEmpty(key)) return;
            if (!art.TryGet(key, out _)) missing.Add($"{owner}: {key}");
        }

        foreach (var hero in content.V2HeroDatas.Concat(content.V2TowerDatas))
            foreach (var promotion in hero.PromotionValues)
            {
                Check(hero.AssetName, promotion.Thumbnail);
                Check(hero.AssetName, promotion.IconNormal);
                Check(hero.AssetName, promotion.IconGreyScale);
                foreach (var skill in promotion.Skills) Check(hero.AssetName, skill.Icon);
            }
        // Units hold a role, not a key, so the key is built here, for the ally side at tier 1.
        foreach (var (id, unit) in content.Units)
            if (unit.ArtRole is { } role) Check(id, $"unit/{role}/ally/T1");

        Assert.Empty(missing);
    }
}
