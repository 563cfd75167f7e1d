/*
 * Runs an endless battle without a player by standing in for the game's controller: Awake
 * publishes this object to the units' ports, and units then report castle hits, deaths and numbers
 * back through the interface methods. Start posts the wall archers, and Update spawns pairs, fires
 * status pulses, advances the UnitManager and refreshes the status line. UnitSandboxScene must
 * assign Units and Projectiles before the first update, since they are used without a null check.
 * A fallen castle clears the field and restores both castles, while the timers and counters keep
 * running.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The developer sandbox's battle controller: both sides send creeps down the three lanes on a timer, wall
/// archers shoot, a status pulse now and then stuns, slows, pushes or buffs someone, and castle hits count down
/// until a castle falls and the field starts over. It implements only what units need of a controller.
/// </summary>
public sealed class UnitSandboxController : Behaviour, IGameManager, ILanes, ICastleHits, IUnitDeaths, IDamageNumbers, ICameraShake, IBossBar
{
    public const float CastleMaxHP = 1500f;

    /// <summary>
    /// There is one pool per colour, because a popup gets its colour only when it is made and keeps
    /// it on reuse.
    /// </summary>
    private readonly List<SandboxPopup> damagePool = new();
    private readonly List<SandboxPopup> goldPool = new();
    private float nextSpawn;
    /// <summary>
    /// The first pulse waits until game time 4, whereas spawning may start at once, so some walkers
    /// are on the field by then.
    /// </summary>
    private float nextPulse = 4f;
    private int spawnIndex;

    public UnitManager Units { get; set; } = null!;

    public ProjectileManager Projectiles { get; set; } = null!;

    /// <summary>
    /// Lane centres by x; the array index is the lane number that GetLane returns and SpawnPair
    /// draws.
    /// </summary>
    public float[] LaneX { get; set; } = { -3f, 0f, 3f };

    /// <summary>
    /// Distance from the middle line: allies start at minus this y and enemies at plus it.
    /// </summary>
    public float LaneStartY { get; set; } = 5.6f;

    public float SpawnInterval { get; set; } = 1.6f;

    public float PulseInterval { get; set; } = 1.5f;

    /// <summary>The walking unit kinds sent down the lanes, in turn.</summary>
    public List<BaseUnitData> Creeps { get; } = new();

    public List<StatusEffectBase> Effects { get; } = new();

    public BaseUnitData? ArcherData { get; set; }

    public float AllyCastleHP { get; private set; } = CastleMaxHP;

    public float EnemyCastleHP { get; private set; } = CastleMaxHP;

    public int Kills { get; private set; }

    public int Spawned { get; private set; }

    public int CastlesFallen { get; private set; }

    public Label? Status { get; set; }

    public Transform? PopupRoot { get; set; }

    /// <summary>
    /// Units find their controller both through the static Constants.GameManager and through the
    /// host's services, so both are set here; OnDestroy withdraws the service entries again.
    /// </summary>
    protected override void Awake()
    {
        Constants.GameManager = this;
        UnitPorts.ProvideAll(GameHost.Current.Services, this);
    }

    protected override void OnDestroy() => UnitPorts.WithdrawAll(GameHost.Current.Services, this);

    /// <summary>
    /// The scene assigns ArcherData and Units after adding this component, so they are read here
    /// and not in Awake. Without archer data the walls stay empty.
    /// </summary>
    protected override void Start()
    {
        if (ArcherData is null) return;
        foreach (var side in new[] { true, false })
            foreach (float x in new[] { -1.6f, 1.6f })
            {
                // Two archers per side at x -1.6 and 1.6: allies on the lower wall, enemies on the
                // upper one.
                float y = side ? -6.1f : 6.1f;
                var archer = Units.SpawnUnit(ArcherData, new Vector3(x, y, 0f), true, side, 1, 1, false);
                archer.Name = side ? "AllyArcher" : "EnemyArcher";
                // Wall archers are not hit in combat; their bar would only clutter the wall.
                archer.GetComponentInChildren<FillBar>(includeInactive: true)?.Hide();
            }
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (Creeps.Count > 0 && now >= nextSpawn)
        {
            // The next time counts from now and not from the missed deadline, so a long frame
            // yields one pair instead of a burst of overdue ones.
            nextSpawn = now + SpawnInterval;
            SpawnPair();
        }
        if (Effects.Count > 0 && now >= nextPulse)
        {
            nextPulse = now + PulseInterval;
            Pulse();
        }
        // Runs after spawning and pulsing, so new units and effects are already in place when the
        // manager advances the units.
        Units.UpdateUM();
        // Rebuilding the text only every tenth frame avoids formatting a string each frame.
        if (Status is not null && Time.FrameCount % 10 == 0) Status.Text = StatusText();
    }

    /// <summary>
    /// Sends the same creep and tier for both sides, each in its own randomly drawn lane, so the
    /// sides stay evenly matched in kind.
    /// </summary>
    private void SpawnPair()
    {
        var data = Creeps[spawnIndex % Creeps.Count];
        // Division runs before the remainder, so the tier rises after each full pass through
        // Creeps and wraps after 3. With two creeps, indexes 0 and 1 give tier 1, 2 and 3 give
        // tier 2, 4 and 5 give tier 3, and 6 is back at tier 1.
        int tier = 1 + spawnIndex / Creeps.Count % 3;
        spawnIndex++;
        foreach (var ally in new[] { true, false })
        {
            int lane = GameRandom.Range(0, LaneX.Length);
            // The small sideways shift of up to 0.25 keeps walkers of one lane from standing
            // exactly in line; it is far below the default lane spacing of 3, so GetLane still
            // finds the same lane.
            float x = LaneX[lane] + GameRandom.Range(-0.25f, 0.25f);
            var unit = Units.SpawnUnit(data, new Vector3(x, ally ? -LaneStartY : LaneStartY, 0f), false, ally, 1, tier, false);
            unit.Name = (ally ? "Ally " : "Enemy ") + data.AssetName;
            Spawned++;
        }
    }

    // One random walker gets a random status effect; an ally gets a buff for a while.
    private void Pulse()
    {
        var effect = Effects[GameRandom.Range(0, Effects.Count)];
        bool side = GameRandom.Value < 0.5f;
        MovingCharacterUnit? pick = null;
        int seen = 0;
        foreach (var u in Units.GetMovingUnits(side, -1))
        {
            if (!u.IsReady) continue;
            seen++;
            // Picks evenly in one pass without a list: the first ready walker is taken, the second
            // replaces it with chance 1/2, the third with 1/3, so each of three ends up chosen
            // with chance 1/3.
            if (GameRandom.Range(0, seen) == 0) pick = u;
        }
        if (pick is null) return;
        // Buffs are started here and also ended here by a timer. Other effects get a point half a
        // unit towards the opposing side, above an ally and below an enemy.
        if (effect.IsBuff)
        {
            pick.ActivateBuff(effect, "status/buff");
            var target = pick;
            // An effect without a positive duration is removed after 4 s. The unit may be gone by
            // then, hence the null check and the target handed to the scheduler.
            Scheduler(effect.Duration > 0f ? effect.Duration : 4f, () => { if (target != null) target.RemoveBuff(effect); }, target);
        }
        else pick.ActivateStatusEffect(effect, new Vector2(pick.Position.X, pick.Position.Y + (side ? 0.5f : -0.5f)));
    }

    private static void Scheduler(float seconds, Action action, EngineObject target) =>
        Engine.Hosting.GameHost.Current.Scheduler.After(seconds, action, target);

    private string StatusText() => string.Format(CultureInfo.InvariantCulture,
        "Blue castle {0:0} · Red castle {1:0}\nBlue {2} · Red {3} · shots {4} · kills {5} · falls {6}",
        MathF.Max(AllyCastleHP, 0f), MathF.Max(EnemyCastleHP, 0f), Units.AllyCharacterList.Count, Units.EnemyCharacterList.Count,
        Projectiles.ActiveProjectiles.Count, Kills, CastlesFallen);

    // ---- what units ask of a controller ----

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly)
    {
        // isAlly is the side that deals the hit, so an ally's hit lowers the enemy castle.
        if (isAlly) EnemyCastleHP -= amount;
        else AllyCastleHP -= amount;
        if (AllyCastleHP > 0f && EnemyCastleHP > 0f) return;
        CastlesFallen++;
        Log.Write(AllyCastleHP <= 0f ? "Sandbox: the blue castle fell" : "Sandbox: the red castle fell");
        // Both castles are refilled, not just the fallen one, so the next round starts level.
        AllyCastleHP = EnemyCastleHP = CastleMaxHP;
        Units.ClearEnemies();
        Units.ClearPlayerSpawns();
        Projectiles.ClearField();
    }

    public void OnCharacterDied(MovingCharacterUnit characterUnit)
    {
        // Deaths on both sides count as kills, but only enemies show a gold number; no gold is
        // banked.
        Kills++;
        if (!characterUnit.IsAlly)
        {
            var p = characterUnit.Transform.Position;
            SpawnGoldPrefab(new Vector2(p.X, p.Y + 0.4f), characterUnit.GoldOnDeath);
        }
    }

    /// <summary>
    /// Returns the lane whose centre is nearest by x. The strict comparison lets the lower index
    /// win a tie: x of -1.5 lies midway between -3 and 0 and gives lane 0. An empty LaneX also
    /// gives 0.
    /// </summary>
    public int GetLane(Vector3 unitPosition)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < LaneX.Length; i++)
        {
            float d = MathF.Abs(LaneX[i] - unitPosition.X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void SpawnDamagePrefab(Vector2 position, float damage) =>
        Popup(damagePool, position, string.Format(CultureInfo.InvariantCulture, "-{0}", Rounding.HalfEven(damage)), Color.White);

    public void SpawnGoldPrefab(Vector2 position, float gold) =>
        Popup(goldPool, position, string.Format(CultureInfo.InvariantCulture, "+{0}", Rounding.HalfEven(gold)), Color.Hex("#FFC83D"));

    /// <summary>
    /// Reuses the first inactive popup and grows the pool only when all are showing. The colour
    /// matters only when a popup is made.
    /// </summary>
    private void Popup(List<SandboxPopup> pool, Vector2 at, string text, Color color)
    {
        SandboxPopup? popup = null;
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].GameObject.ActiveSelf) { popup = pool[i]; break; }
        if (popup is null)
        {
            // With 64 popups of this colour on screen, further numbers are dropped, which bounds
            // the objects a heavy fight can create.
            if (pool.Count >= 64) return;
            popup = MakePopup(color);
            pool.Add(popup);
        }
        popup.Show(new Vector3(at, 0f), text);
    }

    private SandboxPopup MakePopup(Color color)
    {
        var root = new GameObject("Popup", PopupRoot);
        // Shrinks canvas units to world units, so 240 by 90 becomes 2.4 by 0.9. SandboxPopup sets
        // its scale from the same 0.01 each frame, so change both together.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceResolution = new Vector2(240, 90);
        canvas.SortingLayerName = Constants.OverlayLayer;
        canvas.SortOrder = 100;
        var label = RectTransform.Create("Text", root.Transform).Stretch().GameObject.AddComponent<Label>();
        label.FontSize = 40;
        label.Bold = true;
        label.OutlineColor = Color.Hex("#1D1F26");
        label.OutlineWidth = 4;
        var popup = root.AddComponent<SandboxPopup>();
        popup.Text = label;
        popup.BaseColor = color;
        return popup;
    }

    // ---- the rest of the controller interface: nothing to do in a sandbox ----

    public void InitializeHero() { }
    public void OnHeroSpaceTapped(Transform t) { }
    public void DisplayHeroAbove(int index) { }
    public void CreateHero(HeroData hero, Transform location) { }
    public void RemoveHero(int position) { }
    public void SpawnHero(int position, HeroData hero) { }
    public void TryLevelUpHero(HeroData hero) { }
    public bool TryPromoteHero(HeroData hero, int newLevel) => false;
    public void InitializeTowers() { }
    public void CreateTower(HeroData tower, Transform location) { }
    public void DisplayTowerAbove(int index) { }
    public void OnTowerSpaceTapped(Transform t) { }
    public void RemoveTower(int position) { }
    public void SpawnTower(int index, HeroData tower) { }
    public void TryUpgradeArcher() { }
    public void TryUpgradeCastle() { }
    public void PlayerGainEmerald(int emeralds) { }
    public int PlayerGainGold(float gold, bool spawnUI) => 0;
    public void PlayerGainXP(float xp) { }
    public void ShowNotEnoughResources(string resourceText) => Log.Write(resourceText);
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained) { }
    /// <summary>
    /// False tells the caller that the payment failed, so purchases are refused; ModifyCastleMP
    /// below answers true instead, so mana never holds anything up.
    /// </summary>
    public bool UseGold(int amount, string valueGained, string successSound) => false;
    public bool ModifyCastleMP(float amount) => true;
    public bool UseTalentPoint(int currentCost) => false;
    public void ShowSettings() { }
    public void ToggleMusic(bool newVal) { }
    public void ToggleSFX(bool newVal) { }
    public void PlayUISound() { }
    public void UpgradeResetHeroAndTowerValues() { }
    public FillBar? HijackBossFillBar() => null;
    /// <summary>
    /// Ignores any chosen wave speed and puts the clock back to normal.
    /// </summary>
    public void UpdateWaveSpeed() => Time.TimeScale = 1f;
    public void BossShakeCamera() { }

    public void ShakeCamera() => BossShakeCamera();
}
