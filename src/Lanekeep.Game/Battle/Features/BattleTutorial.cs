/*
 * Runs the scripted first battle as one long coroutine, ShowInGameTutorials, which yields the
 * steps for panels 0 to 7 in turn and then starts the two idle hints, 8 and 9, side by side.
 * Simple steps hand a panel, and a condition where the player must act, to TutorialDialog; the
 * merge steps and the HP panel set Time.TimeScale themselves and must put it back to 1. Steps
 * follow the battle through the live hero dictionary, the hero cards and the clocks LastSpawnTime
 * and LastMergeTime on Field. Begin starts the whole run, and the overload with firstPanel enters
 * it later.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The first battle's tutorial: a scripted match against the tutorial opponent with dialog panels 0–9 that freeze
/// the game, hands that point, and the two idle hints that follow it. The profile's tutorial level only rises at
/// the end, so a player who leaves half-way plays it again.
/// </summary>
public sealed class BattleTutorial : BattleFeature
{
    public const string IntroDoneLog = "Tutorial: first battle done";

    // ---- Authored bindings ----

    public GameObject[] InGameTutorialPanels = Array.Empty<GameObject>();
    public int TutorialHeroSpawnWait1Panel = 2, TutorialHeroSpawnWait2Panel = 1, TutorialHeroMergeWaitPanel = 2;
    public float TutorialPreFaderWait = 1f, TutorialFaderDuration = 0.5f, TutorialHeroCooldownDelay = 1.5f, TutorialHandAnimateDuration = 1f;
    public float IdleTutorialSpawnTime = 20f, IdleTutorialMergeTime = 15f;
    public Image? TutorialFader;
    public Transform? TutorialCreepHighlightHand, TutorialHeroMergeHand, TutorialHeroMergeMoreHand;
    public Vector2 TutorialCreepHighlightOffset = new(0.4f, -0.6f), TutorialHeroMergeHandOffset = new(0.3f, -0.5f);

    /// <summary>The enemy creep of the tutorial; none takes the tutorial opponent's first hero's creep.</summary>
    public BaseUnitData? TempEnemyData;

    // ---- Run-time state ----

    internal HeroField Field = null!;
    /// <summary>
    /// Field, Cards and Flow are read without null checks, so they must be set before Begin.
    /// </summary>
    internal HeroCardBar Cards = null!;
    internal MatchFlow Flow = null!;

    private Coroutine? tutorialUpdate;

    /// <summary>The panel shown now, −1 when none (for tests and the developer jump).</summary>
    public int ShownPanel
    {
        // The lowest active index wins. The idle hints test for a result below 0 so that they do
        // not open over another panel.
        get
        {
            for (int i = 0; i < InGameTutorialPanels.Length; i++) if (InGameTutorialPanels[i] is { } p && p.ActiveSelf) return i;
            return -1;
        }
    }

    private Dictionary<int, PlacedHero> Placed => Field.GameSpawnHeroes;
    private static bool IsSpecialActive => ProjectileManager.Instance is { ActiveSpecialsCount: > 0 };
    private GameObject? Panel(int i) => i >= 0 && i < InGameTutorialPanels.Length ? InGameTutorialPanels[i] : null;

    public void HidePanels()
    {
        // Only switches objects off: it does not stop a running step or restore Time.TimeScale.
        foreach (var p in InGameTutorialPanels) p?.SetActive(false);
        TutorialFader?.GameObject.SetActive(false);
        foreach (var hand in new[] { TutorialCreepHighlightHand, TutorialHeroMergeHand, TutorialHeroMergeMoreHand }) hand?.GameObject.SetActive(false);
    }

    internal void Begin() => StartCoroutine(ShowInGameTutorials());

    public IEnumerator ShowInGameTutorials() => ShowInGameTutorials(0);

    /// <summary>The whole first battle; a developer jump starts at a later panel with the field made ready for it.</summary>
    public IEnumerator ShowInGameTutorials(int firstPanel)
    {
        Analytics()?.LogEvent(Constants.AnalyticsFTUEStart);
        yield return null;
        yield return new WaitWhile(() => Flow.IsVersusScreenVisible);

        // firstPanel is the first step shown, and the blocks put the field in the state that step
        // expects. A jump to 2 skips steps 0 and 1 but places the deck's heroes, as if the player
        // had; a jump to 6 passes both opening blocks, gets its pair from PlacePair and starts at
        // step 6.
        if (firstPanel <= 3)
        {
            Field.TutorialCreep = null;
            SpawnEnemyCreep(new Vector3(0, 1, 0));
            if (firstPanel <= 0) yield return Step(0, TutorialIntro(0));
            if (firstPanel <= 1) yield return Step(1, TutorialPointHeroSpawn(1));
            else PlaceMissingHeroes();
            // Runs alongside steps 2 and 3: step 3 waits for Field.TutorialCreep, cleared above,
            // and the heroes send creeps only while this coroutine drives their timers.
            tutorialUpdate = StartCoroutine(TutorialUpdate());
            if (firstPanel <= 2) yield return Step(2, TutorialShowHeroCooldown(2));
            yield return Step(3, TutorialHighlightSpawnedCreep(3));

            yield return new WaitUntil(() => WalkingEnemies() == 0);
            // Stopped before ClearPlayerSpawns, otherwise the timers could send new creeps after
            // the field was cleared.
            StopCoroutine(tutorialUpdate);
            tutorialUpdate = null;
            FieldUnits.ClearPlayerSpawns();
            yield return new WaitForSeconds(TutorialPreFaderWait);
        }

        if (firstPanel <= 4)
        {
            // The scene changes behind the black fader: three enemies at x −1, 0 and 1, the deck
            // kinds still missing, and cards with their cooldown finished, since step 4 waits
            // until the first card is ready.
            yield return FadeIn();
            for (int x = -1; x <= 1; x++) SpawnEnemyCreep(new Vector3(x, 1, 0));
            PlaceMissingHeroes();
            foreach (var card in Cards.Cards) if (card != null) card.FinishCD();
            yield return FadeOut();
            yield return Step(4, TutorialPointHeroSpawn2(4));
        }
        // Step 5 waits for two heroes of one kind. In the full run the player's placement in step
        // 4 makes the pair, because each deck kind already stands; a jump past step 4 has to place
        // it.
        if (firstPanel >= 5) PlacePair();
        if (firstPanel >= 8)
        {
            // The hints wait for an idle player; the jump shows one at once.
            if (firstPanel == 8) { int noted = Placed.Count; yield return Step(8, TutorialDialog.FrozenStep(Panel(8), () => Placed.Count > noted, 0)); }
            else yield return Step(9, MergeMoreHint(9));
            yield break;
        }
        if (firstPanel <= 5) yield return Step(5, TutorialMergeHeroes(5));
        if (firstPanel <= 6) yield return Step(6, TutorialSpecialPostAbility(6));

        yield return new WaitForSeconds(TutorialPreFaderWait);
        yield return FadeIn();
        yield return FadeOut();
        yield return Step(7, TutorialShowHP(7));

        GameData.TutorialLevel += 1;
        Engine.Diagnostics.Log.Write(IntroDoneLog);
        // Both clocks restart here, so time spent in the script does not count as idle: with the
        // defaults the spawn hint can come after 20 s at the earliest and the merge hint after 15
        // s.
        Field.LastSpawnTime = Field.LastMergeTime = Time.GameTime;
        StartCoroutine(Step(8, TutorialAddMoreHeroes(8)));
        StartCoroutine(Step(9, TutorialMergeMoreHeroes(9)));
    }

    private IEnumerator Step(int panel, IEnumerator step)
    {
        yield return step;
    }

    public IEnumerator TutorialIntro(int currentPanel) => TutorialDialog.FrozenStep(Panel(currentPanel), null, -1);

    public IEnumerator TutorialPointHeroSpawn(int currentPanel) =>
        TutorialDialog.FrozenStep(Panel(currentPanel), () => Placed.Count > 0, TutorialHeroSpawnWait1Panel);

    public IEnumerator TutorialShowHeroCooldown(int currentPanel)
    {
        yield return new WaitForSeconds(TutorialHeroCooldownDelay);
        yield return TutorialDialog.FrozenStep(Panel(currentPanel), null, -1);
    }

    public IEnumerator TutorialHighlightSpawnedCreep(int currentPanel)
    {
        yield return new WaitUntil(() => Field.TutorialCreep is { } c && c != null);
        yield return new WaitForSeconds(2f);
        // Read again after the two seconds, as the creep may be gone by then; the step then ends
        // without its panel.
        var creep = Field.TutorialCreep;
        if (creep is null || creep == null) yield break;
        creep.SetSpriteLayer(Constants.OverlayLayer);
        if (TutorialCreepHighlightHand is { } hand)
        {
            var p = creep.Transform.Position;
            hand.Position = new Vector3(p.X + TutorialCreepHighlightOffset.X, p.Y + TutorialCreepHighlightOffset.Y, p.Z);
            hand.GameObject.SetActive(true);
        }
        yield return TutorialDialog.FrozenStep(Panel(currentPanel), null, -1);
        TutorialCreepHighlightHand?.GameObject.SetActive(false);
        if (creep != null) creep.SetSpriteLayer(Constants.CharacterLayer);
    }

    /// <summary>While the first creeps walk, the tutorial runs the heroes' creep timers itself (they are off at level 0).</summary>
    public IEnumerator TutorialUpdate()
    {
        while (true)
        {
            if (!IsResultScreenVisible)
                foreach (var entry in Placed)
                    if (entry.Value.UpdatePassiveSpawn()) Field.SpawnPassiveCreep(entry.Key, 0f);
            yield return null;
        }
    }

    public IEnumerator TutorialPointHeroSpawn2(int currentPanel)
    {
        yield return new WaitWhile(() => Flow.IsVersusScreenVisible);
        yield return new WaitUntil(() => Cards.Cards.Count == 0 || Cards.Cards[0].IsReady);
        // Noted after the waits, so only a hero placed from here on meets the condition.
        int noted = Placed.Count;
        yield return TutorialDialog.FrozenStep(Panel(currentPanel), () => Placed.Count > noted, TutorialHeroSpawnWait2Panel);
    }

    public IEnumerator TutorialMergeHeroes(int currentPanel)
    {
        yield return new WaitForSeconds(0.5f);
        PlacedHero? h1 = null, h2 = null;
        yield return new WaitUntil(() => FindPair(out h1, out h2));
        var panel = Panel(currentPanel);
        panel?.SetActive(true);
        Time.TimeScale = 0f;
        Lift(h1);
        Lift(h2);
        // The dialog runs beside the hand instead of before it; both watch for an active special,
        // the sign that the merge has happened.
        StartCoroutine(TutorialDialog.IterateThroughDialog(panel, () => IsSpecialActive, TutorialHeroMergeWaitPanel));
        yield return TutorialDialog.SweepHand(TutorialHeroMergeHand, () => At(h1), () => At(h2), TutorialHeroMergeHandOffset,
            TutorialHandAnimateDuration, () => !IsSpecialActive, () => Placed.Count, 2);
        yield return new WaitUntil(() => IsSpecialActive);
        TutorialHeroMergeHand?.GameObject.SetActive(false);
        TutorialDialog.SetHeroLayer(Placed, Constants.ArcherLayer);
        panel?.SetActive(false);
        // The special's own prompt asks for the aim; until then the match clock and the enemy stay held, or a
        // player reading it loses the match to the tutorial.
        yield return new WaitWhile(() => ProjectileManager.Instance is { IsAnySpecialAwaitingAim: true });
        Time.TimeScale = 1f;
    }

    public IEnumerator TutorialSpecialPostAbility(int currentPanel)
    {
        yield return new WaitWhile(() => IsSpecialActive);
        // Enemies are cleared only after the special is over, so it plays out on them first.
        FieldUnits.ClearEnemies();
        yield return TutorialDialog.FrozenStep(Panel(currentPanel), null, -1);
    }

    public IEnumerator TutorialShowHP(int currentPanel)
    {
        yield return new WaitForSeconds(1f);
        var panel = Panel(currentPanel);
        if (panel is null) yield break;
        panel.SetActive(true);
        Time.TimeScale = 0f;
        try
        {
            yield return TutorialDialog.WalkChildDialogs(panel);
        }
        finally
        {
            // In a finally so that the game does not stay frozen when the walk throws or the
            // iterator is disposed part-way.
            Time.TimeScale = 1f;
            panel.SetActive(false);
        }
    }

    /// <summary>Shown once, when the player has placed nothing for a while; a full four-hero field only restarts the wait.</summary>
    public IEnumerator TutorialAddMoreHeroes(int currentPanel)
    {
        while (!IsResultScreenVisible)
        {
            // The clock is left overdue while the first card cools down or another panel is open,
            // so the hint appears on the first frame that both allow it.
            if (Time.GameTime - Field.LastSpawnTime > IdleTutorialSpawnTime)
            {
                if (Placed.Count == 4)
                {
                    Field.LastSpawnTime = Field.LastMergeTime = Time.GameTime;
                }
                else if (Cards.Cards.Count > 0 && Cards.Cards[0].IsReady && ShownPanel < 0)
                {
                    int noted = Placed.Count;
                    yield return TutorialDialog.FrozenStep(Panel(currentPanel), () => Placed.Count > noted, 0);
                    yield break;
                }
            }
            yield return null;
        }
    }

    public IEnumerator TutorialMergeMoreHeroes(int currentPanel)
    {
        yield return new WaitUntil(() => Placed.Count > 5 || IsResultScreenVisible);
        while (!IsResultScreenVisible)
        {
            if (Time.GameTime - Field.LastMergeTime > IdleTutorialMergeTime)
            {
                // With fewer than two heroes there is nothing to merge, so both idle waits begin
                // again.
                if (Placed.Count < 2)
                {
                    Field.LastMergeTime = Field.LastSpawnTime = Time.GameTime;
                }
                else if (ShownPanel < 0)
                {
                    // Only once the other hint has closed: its end would unfreeze the game under this one.
                    yield return MergeMoreHint(currentPanel);
                    yield break;
                }
            }
            yield return null;
        }
    }

    private IEnumerator MergeMoreHint(int currentPanel)
    {
        // A merge lowers the count, which is how the hint knows it is done: with n = 3, it goes on
        // until Placed.Count is 2 or less.
        int n = Placed.Count;
        PlacedHero? start = null, end = null;
        foreach (var entry in Placed)
        {
            if (start is null) start = entry.Value;
            else { end = entry.Value; break; }
        }
        var panel = Panel(currentPanel);
        panel?.SetActive(true);
        Time.TimeScale = 0f;
        Lift(start);
        Lift(end);
        StartCoroutine(TutorialDialog.IterateThroughDialog(panel, () => Placed.Count < 2, 0));
        yield return TutorialDialog.SweepHand(TutorialHeroMergeMoreHand, () => At(start), () => At(end), TutorialHeroMergeHandOffset,
            TutorialHandAnimateDuration, () => Placed.Count >= n, () => Placed.Count, n);
        yield return new WaitUntil(() => Placed.Count < n);
        TutorialHeroMergeMoreHand?.GameObject.SetActive(false);
        TutorialDialog.SetHeroLayer(Placed, Constants.ArcherLayer);
        Time.TimeScale = 1f;
        panel?.SetActive(false);
    }

    // ---- helpers ----

    private IEnumerator FadeIn()
    {
        // The fader stays active after the fade, so the screen remains black until FadeOut has
        // run.
        TutorialFader?.GameObject.SetActive(true);
        yield return TutorialDialog.FadeImage(TutorialFader, Color.Black.WithAlpha(0f), Color.Black, TutorialFaderDuration);
    }

    private IEnumerator FadeOut()
    {
        yield return TutorialDialog.FadeImage(TutorialFader, Color.Black, Color.Black.WithAlpha(0f), TutorialFaderDuration);
        TutorialFader?.GameObject.SetActive(false);
    }

    private void SpawnEnemyCreep(Vector3 position)
    {
        // With no creep data to be found nothing is spawned, and the wait for no walking enemies
        // is not held up.
        var data = TempEnemyData ?? FirstCreepHero()?.PassiveSpawnData;
        if (data is null) return;
        var unit = FieldUnits.SpawnUnit(data, position, false, false, 0, 1, false);
        // Creep art is drawn for the wave scale its hero gives it; at scale 1 it is a fraction of a hero's size.
        var scale = CreepScale(data);
        unit.Transform.LocalScale = scale;
        unit.Scale = scale;
        unit.SetSpriteDistance();
    }

    private HeroData? FirstCreepHero()
    {
        // The opponent's heroes come first, then the player's deck slots; the first one with creep
        // data wins.
        foreach (var hero in GameData.TutorialAI?.PossibleHeroes ?? Array.Empty<HeroData>())
            if (hero.PassiveSpawnData is not null) return hero;
        for (int i = 0; i < Constants.PVPMaxHeroes; i++)
            if (GameData.GetHeroAtPoint(i) is { PassiveSpawnData: not null } hero) return hero;
        return null;
    }

    /// <summary>The wave scale of a hero that sends this creep; one when no hero does.</summary>
    private Vector3 CreepScale(BaseUnitData creep)
    {
        // If two heroes send the same creep, the first found sets the scale, the opponent's before
        // those in V2HeroDatas.
        foreach (var hero in GameData.TutorialAI?.PossibleHeroes ?? Array.Empty<HeroData>())
            if (hero.PassiveSpawnData == creep) return hero.PassiveSpawnScale;
        foreach (var hero in GameData.V2HeroDatas)
            if (hero.PassiveSpawnData == creep) return hero.PassiveSpawnScale;
        return Vector3.One;
    }

    /// <summary>Every deck hero without a copy on the field gets one, so each kind can be merged.</summary>
    private void PlaceMissingHeroes()
    {
        foreach (var card in Cards.Cards)
        {
            if (card == null || card.Hero is not { } hero) continue;
            bool standing = false;
            // Kinds are compared by DisplayName. The spawn waits until this loop is over, because
            // a new entry in Placed during enumeration would throw.
            foreach (var entry in Placed) if (entry.Value.DisplayName == hero.DisplayName) standing = true;
            if (!standing) Field.SpawnHeroMerge(hero);
        }
    }

    private void PlacePair()
    {
        PlaceMissingHeroes();
        // PlaceMissingHeroes sees to one of each kind, so a second copy of the first card's hero
        // makes the pair; if two of a kind already stand, nothing is added.
        if (!FindPair(out _, out _) && Cards.Cards.Count > 0 && Cards.Cards[0].Hero is { } hero) Field.SpawnHeroMerge(hero);
    }

    /// <summary>The first two placed heroes of one kind, in slot order.</summary>
    private bool FindPair(out PlacedHero? first, out PlacedHero? second)
    {
        first = second = null;
        foreach (var a in Placed)
            foreach (var b in Placed)
            {
                // Taking only larger keys keeps a hero from matching itself and gives the lower
                // slot first. Slots 1, 4 and 6 holding A, B and A: 1 and 4 differ, 1 and 6 match,
                // so the result is slots 1 and 6.
                if (b.Key <= a.Key || a.Value.DisplayName != b.Value.DisplayName) continue;
                first = a.Value;
                second = b.Value;
                return true;
            }
        return false;
    }

    private int WalkingEnemies()
    {
        var list = FieldUnits.EnemyCharacterList;
        int n = 0;
        // Only moving units count, so an enemy of another type does not hold up the wait that ends
        // the first phase.
        for (int i = 0; i < list.Count; i++) if (list[i] is MovingCharacterUnit m && m != null) n++;
        return n;
    }

    private static void Lift(PlacedHero? hero)
    {
        if (hero?.SpawnedCharacter is { } c && c != null) c.SetSpriteLayer(Constants.OverlayLayer);
    }

    /// <summary>
    /// A hero that has gone gives the zero vector, so the sweep still gets a point when a merge
    /// removes one of the two.
    /// </summary>
    private static Vector3 At(PlacedHero? hero) =>
        hero?.SpawnedCharacter is { } c && c != null ? c.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Null without a host or a registered service; the caller's ?. then skips the event.
    /// </summary>
    private static IAnalytics? Analytics() =>
        GameHost.CurrentOrNull is { } h && h.Services.TryGet<IAnalytics>(out var a) ? a : null;
}
