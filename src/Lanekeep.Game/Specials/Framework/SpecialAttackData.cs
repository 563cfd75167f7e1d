using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// A live cast of a special ability. The same object exists on both clients of an online battle under one
/// network number: the caster's copy takes the aim, the execution step reaches every copy by remote call, and
/// the opponent's copy mirrors aim points in y. Against the computer the step runs directly.
/// </summary>
public abstract class SpecialAttackData : Behaviour, ILiveSpecial
{
    /// <summary>Base cooldown in seconds; the hero adds the cooldown bonus.</summary>
    public float Cooldown { get; set; }

    /// <summary>Castle mana at hero level 0.</summary>
    public float Manacost { get; set; }

    public float ManaIncreasePerLevel { get; set; }

    /// <summary>The hero or tower that cast it.</summary>
    public PlacedHero? ConnectedHero { get; private set; }

    /// <summary>The authored special it was built from; null for an ability built in code.</summary>
    public SpecialAttackDefinition? Definition { get; private set; }

    /// <summary>Units that already received this cast's status effect.</summary>
    public UnitRefList unitsEffected { get; } = new();

    /// <summary>
    /// Counts this object's casts: a pooled object serves many, so whoever holds it across frames keeps the
    /// number it saw and ignores the object once the number moves on.
    /// </summary>
    public int CastNumber { get; private set; }

    /// <summary>True while the object waits in the pool between casts.</summary>
    public bool IsRetired { get; private set; }

    /// <summary>Whether the object is still the cast numbered <paramref name="castNumber"/>, live on the field.</summary>
    public bool IsCast(int castNumber) => this != null && !IsRetired && CastNumber == castNumber;

    /// <summary>The effect given to struck units (buffs and summons carry none).</summary>
    public StatusEffectBase? StatusEffect { get; set; }

    private bool? castSide;

    public virtual bool AwaitsAim => false;

    /// <summary>
    /// The caster's side: its character on the field when the cast began (kept, so a lingering ability does not
    /// change sides when the hero leaves the field). A caster without one counts as this client's.
    /// </summary>
    public bool IsAlly => castSide ?? (ConnectedHero?.SpawnedCharacter is { } c && c != null ? c.IsAlly : true);

    public float GetManaCostAtLevel(int heroLevel) => Manacost + ManaIncreasePerLevel * (float)heroLevel;

    /// <summary>Takes the costs, the effect and the class's own numbers from an authored special.</summary>
    public void ApplyDefinition(SpecialAttackDefinition definition)
    {
        Definition = definition;
        Cooldown = definition.Cooldown;
        Manacost = definition.Manacost;
        ManaIncreasePerLevel = definition.ManaIncreasePerLevel;
        if (definition.StatusEffect is not null) StatusEffect = definition.StatusEffect;
        ReadValues(definition);
    }

    /// <summary>The class reads its numbers; a value the content does not give keeps its default.</summary>
    protected virtual void ReadValues(SpecialAttackDefinition definition) { }

    protected static float Value(SpecialAttackDefinition d, string name, float fallback) =>
        d.Values.TryGetValue(name, out var v) && float.IsFinite(v) ? SpecialValueRanges.Clamp(name, v) : fallback;

    public void Initialize(PlacedHero hero)
    {
        unitsEffected.Clear();
        IsRetired = false;
        CastNumber++;
        ConnectedHero = hero;
        specialField = SpecialField.Resolve();
        authority = CombatAuthority.Resolve();
        castSide = null;
        castSide = IsAlly;
        var ledger = authority.CanUpdateLocally ? DamageLedger.Resolve() : null;
        Source = ledger is not null && hero.UnitData is { } data ? ledger.SourceOf(data, castSide.Value).AsSpecial() : default;
        if (Source.IsKnown) ledger!.OnCast(Source);
        Initialize();
    }

    /// <summary>
    /// Ends the cast for reuse: its waits stop and every part of its state goes back to how a new object has it.
    /// False for an object that cannot start over (it is destroyed instead).
    /// </summary>
    internal bool Retire()
    {
        // An object that went online keeps its network state: it is not reused.
        if (NetworkView is { } view && view != null && !view.TryStartOver()) return false;
        StopAllCoroutines();
        CancelInvoke();
        if (!ResetForReuse()) return false;
        DropAddedParts();
        unitsEffected.Clear();
        ConnectedHero = null;
        Definition = null;
        StatusEffect = null;
        Source = default;
        castSide = null;
        specialField = null;
        authority = null;
        IsRetired = true;
        return true;
    }

    /// <summary>The children the class built come first; whatever a cast added after them (markers, shots) goes.</summary>
    internal int BuiltPartCount { get; set; }

    private void DropAddedParts()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= BuiltPartCount; i--)
        {
            var part = t.GetChild(i).GameObject;
            if (part != null && !KeepsPart(part)) Destroy(part);
        }
    }

    /// <summary>Builds before the first frame the parts the class keeps for its casts (none by default).</summary>
    protected internal virtual void WarmParts() { }

    /// <summary>A part a cast added that the class keeps for its next casts (hidden, waiting in a pool of its own).</summary>
    protected virtual bool KeepsPart(GameObject part) => false;

    /// <summary>
    /// The class puts its numbers, lists, timers and pictures back as <c>Build</c> left them and returns true;
    /// a class that does not returns false and is never reused.
    /// </summary>
    protected virtual bool ResetForReuse() => false;

    /// <summary>Class set-up: the aiming overlay (caster's client only), lists, timers.</summary>
    protected virtual void Initialize() { }

    /// <summary>Executes at an aim point in the caster's coordinates.</summary>
    public abstract void PerformAttack(Vector2 position);

    /// <summary>Ends the ability; as a rule it leaves the projectile manager at the end of the frame.</summary>
    public abstract void CancelAttack();

    /// <summary>The per-frame step, called by the projectile manager.</summary>
    public abstract void UpdateAttack();

    /// <summary>Aims and executes for the computer opponent.</summary>
    public abstract void AIPerform();

    /// <summary>Gives <paramref name="mcu"/> this cast's effect once, however long it stays in a damaging area.</summary>
    public virtual void TryActivateStatusEffect(MovingCharacterUnit mcu, StatusEffectBase? effect)
    {
        if (unitsEffected.Contains(mcu)) return;
        unitsEffected.Add(mcu);
        var p = Transform.Position;
        mcu.ActivateStatusEffect(effect, new Vector2(p.X, p.Y));
    }

    public abstract FirebaseSpecialAttack? GetData();

    public abstract void UpdateValues(FirebaseSpecialAttack? data);

    /// <summary>The effect's duration travels in the record whenever the ability has an effect.</summary>
    protected void WriteStatusDuration(FirebaseSpecialAttack record)
    {
        if (StatusEffect is not null) record.StatusDuration = StatusEffect.Duration;
    }

    protected void ReadStatusDuration(FirebaseSpecialAttack record)
    {
        // The effect is the definition's, shared with every other cast: this ability takes a copy.
        if (StatusEffect is not null) StatusEffect = StatusEffect.WithDuration(record.StatusDuration);
    }

    // ---- helpers shared by the classes ----

    private ISpecialField? specialField;
    private ICombatAuthority? authority;

    /// <summary>The field services of the running mode, looked up once per cast.</summary>
    protected ISpecialField Field => specialField ??= SpecialField.Resolve();

    /// <summary>Who decides hit points in the running mode, looked up once per cast.</summary>
    protected ICombatAuthority Authority => authority ??= CombatAuthority.Resolve();

    protected static UnitManager? Units => UnitManager.Instance;

    /// <summary>The hero's own damage at its level and promotion.</summary>
    protected float HeroDamage => ConnectedHero?.Damage ?? 0f;

    /// <summary>The damage of the hero's character on the field, buffs included; the hero's own without one.</summary>
    protected float CharacterDamage => ConnectedHero?.SpawnedCharacter is { } c && c != null ? c.Damage : HeroDamage;

    protected int HeroLevel => ConnectedHero is null ? 0 : Math.Max(ConnectedHero.HeroLevel, 0);

    protected int PromotionLevel => ConnectedHero?.PromotionLevel ?? 1;

    /// <summary>The opponent's copy sees the caster's points with y negated.</summary>
    protected Vector2 Mirror(Vector2 p) => IsAlly ? p : new Vector2(p.X, -p.Y);

    protected Vector2 CasterPosition
    {
        get
        {
            var c = ConnectedHero?.SpawnedCharacter;
            var p = c != null ? c!.Transform.Position : Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected void EndThroughManager()
    {
        var pm = ProjectileManager.Instance;
        if (pm is not null && pm != null) pm.DestroyProjectile(this);
        else if (this != null) Destroy(GameObject);
    }

    protected void Damage(MovingCharacterUnit unit, float amount)
    {
        unit.CurrentHP -= amount;
        unit.ModifyVisibleHP(amount, Source);
    }

    /// <summary>This cast's owner for the battle's tally: the caster's special.</summary>
    public DamageSource Source { get; private set; }

    // ---- network ----

    public SpecialNetworkView? NetworkView => GetComponent<SpecialNetworkView>();

    /// <summary>
    /// A finished cast of the class waits inactive, so nothing of it is drawn or read while idle, and a reused one
    /// goes last among its siblings, where a new one would be built. The classes pooled before it wait active.
    /// </summary>
    public virtual bool WaitsHidden => false;

    /// <summary>Whether the object keeps its network view against the computer (most leave the room at once).</summary>
    public virtual bool KeepsViewAgainstComputer => false;

    /// <summary>Against the computer the object never goes online.</summary>
    protected internal void RemoveNetworkView()
    {
        var view = NetworkView;
        if (view is not null) Destroy(view);
    }

    /// <summary>
    /// Sends the step to every copy through the server (this one included). With no live room the step runs
    /// here at once, so an offline cast never loses its aim.
    /// </summary>
    protected void SendToAll(string method, params object[] args)
    {
        var view = NetworkView;
        if (view is not null && view != null && view.TrySend(method, RemoteTarget.AllViaServer, args)) return;
        ExecuteRemote(method, args);
    }

    /// <summary>Sends to the other copies only; nothing happens offline.</summary>
    protected void SendToOthers(string method, params object[] args)
    {
        var view = NetworkView;
        if (view is not null && view != null) view.TrySend(method, RemoteTarget.Others, args);
    }

    /// <summary>Steps decided by the object's owner (the deciding client) rather than by the caster.</summary>
    public virtual bool IsOwnerStep(string method) => false;

    /// <summary>How many times a remote step may run per cast; 0 refuses the step.</summary>
    public virtual int MaxRemoteExecutions(string method) => 0;

    /// <summary>Runs a step sent to this copy; false when the arguments are refused (nothing happens then).</summary>
    public virtual bool ExecuteRemote(string method, object?[] args) => false;

    /// <summary>The owner's state, written at the service's send rate.</summary>
    public virtual void WriteState(StateStream stream) { }

    public virtual void ReadState(StateStream stream) { }
}
