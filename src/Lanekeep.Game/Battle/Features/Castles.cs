using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>Both castles: hit points, the own mana, their bars, flashes, smoke and ruins, the camera shake and the time-out drain.</summary>
public sealed class Castles : BattleFeature
{
    // ---- Authored bindings ----

    public SpriteRenderer? CastleDisplay, CastleBalconyDisplay;
    public Transform? AllySmokeDamage, EnemySmokeDamage;
    public UIFillBarWithStatusText? AllyCastleHPFillBar, EnemyCastleHPFillBar, AllyCastleMPFillBar;
    public GameObject? AllyCastleDestruction, EnemyCastleDestruction;
    public Animator[] EnemyCastleGlows = Array.Empty<Animator>();
    public Animator? CastleAnim, CastleBalconyAnim;
    public Sprite[] CastleImages = Array.Empty<Sprite>();
    public Sprite[] CastleBalconyImages = Array.Empty<Sprite>();
    public Label? CastleCurrentLevelText, CastleUpgradeCostText;
    public float ShakeDuration = 0.35f, ShakeSpeed = 40f, ShakeOffset = 0.15f;
    public float CastleDrainPerSecond = 5f;

    // ---- Run-time state ----

    public float AllyCastleHP, EnemyCastleHP, AllyCastleMP, EnemyMaxHP;
    // The running shake, if any; shakes are kept for the next ones (a stopped one until its sequence has ended).
    private ShakeRun? shaking;
    private readonly List<ShakeRun> shakes = new(2);
    private Action<ShakeRun>? shakeEnded;

    /// <summary>The running camera shake, null when none.</summary>
    public ShakeRun? ShakeRoutine => shaking;

    private Vector3 shakeRest;

    /// <summary>The first run: a full own castle, no smoke, no ruins.</summary>
    internal void Begin()
    {
        AllyCastleHP = GameData.CastleMaxHP;
        AllyCastleMP = GameData.CastleMaxMP;
        AllyCastleHPFillBar?.Initialize(AllyCastleHP);
        AllyCastleMPFillBar?.Initialize(AllyCastleMP);
        HideChildren(AllySmokeDamage);
        HideChildren(EnemySmokeDamage);
        AllyCastleDestruction?.SetActive(false);
        EnemyCastleDestruction?.SetActive(false);
    }

    private static void HideChildren(Transform? parent)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>The opponent's castle at full hit points.</summary>
    internal void SetUpEnemy(float maxHP)
    {
        EnemyCastleHP = EnemyMaxHP = maxHP;
        EnemyCastleHPFillBar?.Initialize(EnemyMaxHP);
    }

    // ---- Castle hits ----

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly)
    {
        _ = xPosition;
        if (!PVPGameManager.CanUpdateLocally) return;
        if (isAlly)
        {
            for (int i = 0; i < EnemyCastleGlows.Length; i++) EnemyCastleGlows[i]?.SetTrigger(Constants.FlashTrigger);
            EnemyCastleHP -= amount;
            if (EnemyCastleHPFillBar is not null) EnemyCastleHPFillBar.FillPercent = EnemyMaxHP > 0f ? EnemyCastleHP / EnemyMaxHP : 0f;
            CheckEnemySmoke();
            PublishEnemyCastleHP();
        }
        else
        {
            AllyCastleHP -= amount;
            float max = GameData.CastleMaxHP;
            if (AllyCastleHPFillBar is not null) AllyCastleHPFillBar.FillPercent = max > 0f ? AllyCastleHP / max : 0f;
            CastleAnim?.SetTrigger(Constants.FlashTrigger);
            CastleBalconyAnim?.SetTrigger(Constants.FlashTrigger);
            CheckAllySmoke();
            PublishCastles();
        }

        if (IsResultScreenVisible) return;
        if (AllyCastleHP > 0f && EnemyCastleHP > 0f) return;
        AnnounceResult(DecideByCastles());
    }

    /// <summary>Developer shortcut: the opponent's castle falls at once, so the match ends as a win the usual way.</summary>
    internal void DeveloperWin()
    {
        if (!DevMode.Enabled || IsResultScreenVisible || !(EnemyCastleHP > 0f)) return;
        ModifyCastleHP(EnemyCastleHP, 0f, true);
    }

    /// <summary>The master's result: online through event 2 to both clients, offline at once.</summary>
    internal void AnnounceResult(GameResultStatus result)
    {
        if (IsOnline) BattleRoom.Service?.RaiseEvent(Constants.PVPEndedEvent, (int)result, EventReceivers.All);
        else Outcome.EndMatch(result);
    }

    /// <summary>The other player's castle as the master holds it, in the master's own properties.</summary>
    public const string RivalHPProperty = "RivalHP";

    private void PublishEnemyCastleHP() => PublishCastles();

    // A client may write only its own player properties, so the master publishes both castles in its own table.
    private void PublishCastles()
    {
        if (!IsOnline || !PVPGameManager.CanUpdateLocally) return;
        BattleRoom.Service?.SetLocalPlayerProperties(new PropertyTable { { PVPGameManager.HPProperty, AllyCastleHP }, { RivalHPProperty, EnemyCastleHP } });
    }

    /// <summary>The other client shows the castles the master published; "HP" is the master's own castle.</summary>
    internal void ApplyPublished(bool masterOwnChanged, float masterOwn, bool rivalChanged, float rival)
    {
        if (rivalChanged)
        {
            AllyCastleHP = rival;
            float max = GameData.CastleMaxHP;
            if (AllyCastleHPFillBar is not null) AllyCastleHPFillBar.FillPercent = max > 0f ? AllyCastleHP / max : 0f;
            CastleAnim?.SetTrigger(Constants.FlashTrigger);
            CastleBalconyAnim?.SetTrigger(Constants.FlashTrigger);
            CheckAllySmoke();
        }
        if (masterOwnChanged)
        {
            EnemyCastleHP = masterOwn;
            if (EnemyCastleHPFillBar is not null) EnemyCastleHPFillBar.FillPercent = EnemyMaxHP > 0f ? EnemyCastleHP / EnemyMaxHP : 0f;
            CheckEnemySmoke();
            for (int i = 0; i < EnemyCastleGlows.Length; i++) EnemyCastleGlows[i]?.SetTrigger(Constants.FlashTrigger);
        }
    }

    /// <summary>The castle with more hit points wins.</summary>
    public GameResultStatus DecideByCastles() =>
        EnemyCastleHP < AllyCastleHP ? GameResultStatus.Won
        : EnemyCastleHP > AllyCastleHP ? GameResultStatus.Lost
        : GameResultStatus.Draw;

    public bool ModifyCastleMP(float amount)
    {
        if (amount > AllyCastleMP)
        {
            ShowNotEnoughResources(GameData.NotEnoughManaText);
            return false;
        }
        AllyCastleMP -= amount;
        float max = GameData.CastleMaxMP;
        if (AllyCastleMPFillBar is not null) AllyCastleMPFillBar.FillPercent = max > 0f ? AllyCastleMP / max : 0f;
        return true;
    }

    public void CheckAllySmoke() => CheckSmoke(AllySmokeDamage, AllyFill(), shakes: true);

    public void CheckEnemySmoke() => CheckSmoke(EnemySmokeDamage, EnemyFill(), shakes: false);

    private float AllyFill()
    {
        if (AllyCastleHPFillBar is not null) return AllyCastleHPFillBar.FillPercent;
        float max = GameData.CastleMaxHP;
        return max > 0f ? Math.Clamp(AllyCastleHP / max, 0f, 1f) : 0f;
    }

    private float EnemyFill()
    {
        if (EnemyCastleHPFillBar is not null) return EnemyCastleHPFillBar.FillPercent;
        return EnemyMaxHP > 0f ? Math.Clamp(EnemyCastleHP / EnemyMaxHP, 0f, 1f) : 0f;
    }

    /// <summary>Stage i shows once the fill drops below 1 − i/n; stages never hide again during a match.</summary>
    private void CheckSmoke(Transform? stages, float fill, bool shakes)
    {
        if (stages is null) return;
        int n = stages.ChildCount;
        for (int i = 0; i < n; i++)
        {
            if (!(fill < 1f - (float)i / n)) continue;
            var stage = stages.GetChild(i).GameObject;
            if (stage.ActiveSelf) continue;
            stage.SetActive(true);
            if (shakes && i > 0) ShakeCamera();
        }
    }

    // ---- Camera shake ----

    /// <summary>One shake at a time; specials call it too.</summary>
    public void ShakeCamera()
    {
        if (shaking is not null) return;
        var cam = Camera.Main;
        if (cam is null) return;
        shakeRest = cam.Transform.LocalPosition;
        shaking = FreeShake().Begin(cam.Transform, ShakeDuration, ShakeSpeed, ShakeOffset);
        StartDetachedCoroutine(shaking);
    }

    private ShakeRun FreeShake()
    {
        for (int i = 0; i < shakes.Count; i++)
            if (shakes[i].Done) return shakes[i];
        var made = new ShakeRun(shakeEnded ??= OnShakeEnded);
        shakes.Add(made);
        return made;
    }

    private void OnShakeEnded(ShakeRun shake)
    {
        if (ReferenceEquals(shaking, shake)) shaking = null;
    }

    /// <summary>
    /// Ends a running shake at once, the camera back at rest. Two shakes on one camera would each settle
    /// towards their own start and never finish.
    /// </summary>
    public void StopShake()
    {
        if (shaking is null) return;
        shaking.Stop();
        shaking = null;
        if (Camera.Main is { } cam) cam.Transform.LocalPosition = shakeRest;
    }

    /// <summary>A shake of the result presentation, which waits for it; a running shake ends first.</summary>
    internal IEnumerator ShakeResultCamera(float duration)
    {
        var camera = Camera.Main;
        if (camera is null || !(duration > 0f)) yield break;
        StopShake();
        yield return ExtentionMethods.Shake(camera.Transform, duration, ShakeSpeed, ShakeOffset, null);
    }

    // ---- Time-out ----

    /// <summary>
    /// Time-out: both castles lose HP until one is down. Stops also where this client may not change HP, where
    /// the rate is not positive, or when a frame leaves both values unchanged, so it can never wait forever.
    /// </summary>
    internal IEnumerator DrainCastles()
    {
        while (AllyCastleHP > 0f && EnemyCastleHP > 0f)
        {
            if (!PVPGameManager.CanUpdateLocally || !(CastleDrainPerSecond > 0f) || !float.IsFinite(CastleDrainPerSecond)) yield break;
            float dt = Time.DeltaTime;
            if (dt > 0f)
            {
                float ally = AllyCastleHP, enemy = EnemyCastleHP;
                float amount = CastleDrainPerSecond * dt;
                ModifyCastleHP(amount, 0f, true);
                ModifyCastleHP(amount, 0f, false);
                if (AllyCastleHP == ally && EnemyCastleHP == enemy) yield break;
            }
            yield return null;
        }
    }

    // ---- Castle level ----

    /// <summary>Refills the castle and shows the looks of its level.</summary>
    /// <summary>Decorations that come with castle levels.</summary>
    public LevelUnlockManager[] CastleLockedItems = Array.Empty<LevelUnlockManager>();

    public void OnCastleUpgraded()
    {
        CastleAnim ??= CastleDisplay?.GameObject.GetComponent<Animator>();
        CastleBalconyAnim ??= CastleBalconyDisplay?.GameObject.GetComponent<Animator>();

        AllyCastleHP = GameData.CastleMaxHP;
        AllyCastleMP = GameData.CastleMaxMP;
        AllyCastleHPFillBar?.Initialize(AllyCastleHP);
        AllyCastleMPFillBar?.Initialize(AllyCastleMP);

        int level = GameData.CastleLevel;
        if (CastleDisplay is not null && CastleImages.Length > 0) CastleDisplay.Sprite = CastleImages[Math.Min(level, CastleImages.Length - 1)];
        if (CastleBalconyDisplay is not null && CastleBalconyImages.Length > 0)
            CastleBalconyDisplay.Sprite = CastleBalconyImages[Math.Min(level, CastleBalconyImages.Length - 1)];
        if (CastleCurrentLevelText is not null) CastleCurrentLevelText.Text = string.Format(CultureInfo.InvariantCulture, "Lvl. {0}", level + 1);
        if (CastleUpgradeCostText is not null) CastleUpgradeCostText.Text = GameData.CastleUpgradeCost.ToKFormat();
        foreach (var item in CastleLockedItems) if (item != null) item.Evaluate(level);
    }

    public void UpdateCastleUpgradeTexts()
    {
        if (CastleCurrentLevelText is not null) CastleCurrentLevelText.Text = string.Format(CultureInfo.InvariantCulture, UpgradeScreen.LevelFormat, GameData.CastleLevel + 1);
        if (CastleUpgradeCostText is not null) CastleUpgradeCostText.Text = GameData.CastleUpgradeCost.ToKFormat();
    }
}
