using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>
/// Owns every flying projectile and every live special ability of a scene and drives both once per frame. A
/// failing entry is logged, cancelled and removed; the others go on. Landed projectiles leave the list after
/// the frame update and are reused once they have lingered for their destroy delay.
/// </summary>
public sealed class ProjectileManager : Behaviour
{
    private static readonly HostScoped<ProjectileManager?> instance = new(null);

    private readonly List<Projectile> landed = new(64);
    private readonly List<(Projectile Projectile, float Due)> lingering = new(256);
    private readonly List<ILiveSpecial> endingSpecials = new(4);
    private readonly List<Projectile> failedProjectiles = new(2);
    private readonly List<ILiveSpecial> failedSpecials = new(2);
    private readonly Dictionary<(ProjectileData, bool), Stack<Projectile>> pool = new();

    public static ProjectileManager? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    public List<Projectile> ActiveProjectiles { get; } = new(256);

    public List<ILiveSpecial> SpecialAttacks { get; } = new(8);

    /// <summary>The projectile template; null builds a bare object with the component.</summary>
    public Template? Prefab { get; set; }

    public int ActiveSpecialsCount => SpecialAttacks.Count;

    /// <summary>Whether a live special waits for its caster to aim it.</summary>
    public bool IsAnySpecialAwaitingAim
    {
        get
        {
            for (int i = 0; i < SpecialAttacks.Count; i++)
                if (SpecialAttacks[i] is { } s && s.GameObject != null && s.AwaitsAim) return true;
            return false;
        }
    }

    public EffectPool Effects { get; } = new();

    /// <summary>False when the owner drives <see cref="UpdateFrame"/> itself.</summary>
    public bool RunsOwnUpdate { get; set; } = true;

    protected override void Awake() => Initialize();

    public void Initialize() => Instance = this;

    // ---- projectiles ----

    public Projectile SpawnProjectile(ProjectileData data, bool isAlly, Vector2 startPosition, int level, ProjectileLanded? callback, float attackRange, Vector2 destination, MovingCharacterUnit? target, Dictionary<string, object>? additionalData, bool hasTarget)
    {
        var p = Take(data, isAlly, new Vector3(startPosition, 0f));
        if (target == null)
        {
            p.Destination = destination;
            p.Init(data, isAlly, level, callback, -attackRange, additionalData, hasTarget);
            p.Target = null;
        }
        else p.Initialize(data, isAlly, target!, level, attackRange, callback, additionalData, hasTarget);
        ActiveProjectiles.Add(p);
        return p;
    }

    private Projectile Take(ProjectileData data, bool isAlly, Vector3 at)
    {
        if (pool.TryGetValue((data, isAlly), out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (reused == null) continue;
                // Pooled projectiles stay active (switching activity costs the engine an allocation).
                reused.Transform.Position = at;
                reused.IsPooled = false;
                return reused;
            }
        }
        return Build(at);
    }

    /// <summary>Builds projectiles for <paramref name="data"/> on that side until <paramref name="count"/> wait in the pool.</summary>
    public void Warm(ProjectileData data, bool isAlly, int count)
    {
        if (!pool.TryGetValue((data, isAlly), out var stack))
        {
            stack = new Stack<Projectile>(256);
            pool[(data, isAlly)] = stack;
        }
        // Each landing shows its impact effect: they come from the same warm-up.
        if (data.DestroyEffect is { Length: > 0 } effect) Effects.Warm(effect, count);
        while (stack.Count < count)
        {
            var p = Build(Vector3.Zero);
            p.Prepare(data, isAlly);
            p.Release();
            stack.Push(p);
        }
    }

    private Projectile Build(Vector3 at)
    {
        GameObject go;
        if (Prefab is not null) go = Prefab.Instantiate(at);
        else
        {
            go = new GameObject("Projectile");
            go.Transform.Position = at;
        }
        var p = go.GetComponent<Projectile>() ?? go.AddComponent<Projectile>();
        p.Manager = this;
        return p;
    }

    /// <summary>Shots in flight whose landing calls back into <paramref name="shooter"/> land without the call.</summary>
    public void DropLandingsOf(object shooter)
    {
        for (int i = 0; i < ActiveProjectiles.Count; i++)
        {
            var p = ActiveProjectiles[i];
            if (p != null && p.OnReachDestination is { } call && ReferenceEquals(call.Target, shooter)) p.OnReachDestination = null;
        }
    }

    /// <summary>Leaves the list at the end of this frame, lingers hidden for its destroy delay, then is reused.</summary>
    public void DestroyProjectile(Projectile p)
    {
        if (!landed.Contains(p)) landed.Add(p);
    }

    public void DestroyProjectile(ILiveSpecial specialAttack)
    {
        if (!endingSpecials.Contains(specialAttack)) endingSpecials.Add(specialAttack);
    }

    /// <summary>Ends every flight at once without callbacks and cancels every live special.</summary>
    public void ClearField()
    {
        for (int i = 0; i < ActiveProjectiles.Count; i++) Recycle(ActiveProjectiles[i]);
        ActiveProjectiles.Clear();
        for (int i = 0; i < lingering.Count; i++) Recycle(lingering[i].Projectile);
        lingering.Clear();
        landed.Clear();

        for (int i = 0; i < SpecialAttacks.Count; i++)
        {
            var s = SpecialAttacks[i];
            if (Gone(s)) continue;
            try { s.CancelAttack(); }
            catch (Exception e) { LogError(e); }
        }
        SpecialAttacks.Clear();
    }

    private void Recycle(Projectile p)
    {
        if (p == null || p.IsPooled) return;
        p.Release();
        if (!pool.TryGetValue((p.Data, p.IsAllyShot), out var stack))
        {
            stack = new Stack<Projectile>(256);
            pool[(p.Data, p.IsAllyShot)] = stack;
        }
        stack.Push(p);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (RunsOwnUpdate) UpdateFrame();
    }

    /// <summary>Every projectile's flight step, then every special's step; a failing entry is dropped alone.</summary>
    public void UpdateFrame()
    {
        for (int i = 0; i < ActiveProjectiles.Count; i++)
        {
            var p = ActiveProjectiles[i];
            if (p == null) continue;
            try { p.UpdateProjectile(); }
            catch (Exception e)
            {
                LogError(e);
                failedProjectiles.Add(p);
            }
        }
        for (int i = 0; i < SpecialAttacks.Count; i++)
        {
            var s = SpecialAttacks[i];
            if (Gone(s)) continue;
            try { s.UpdateAttack(); }
            catch (Exception e)
            {
                LogError(e);
                failedSpecials.Add(s);
            }
        }
        if (failedProjectiles.Count > 0) DropFailedProjectiles();
        if (failedSpecials.Count > 0) DropFailedSpecials();
    }

    private void DropFailedProjectiles()
    {
        for (int i = 0; i < failedProjectiles.Count; i++)
        {
            var p = failedProjectiles[i];
            ActiveProjectiles.Remove(p);
            landed.Remove(p);
            Recycle(p);
        }
        failedProjectiles.Clear();
    }

    private void DropFailedSpecials()
    {
        for (int i = 0; i < failedSpecials.Count; i++)
        {
            var s = failedSpecials[i];
            SpecialAttacks.Remove(s);
            try { s.CancelAttack(); }
            catch (Exception e) { LogError(e); }
            if (!Gone(s)) Destroy(s.GameObject);
        }
        failedSpecials.Clear();
    }

    /// <summary>Drops the failing entry alone in a running game; a host told to rethrow (tests) gets the fault.</summary>
    private void LogError(Exception e)
    {
        if (Lanekeep.Engine.Hosting.GameHost.Current.RethrowErrors) throw new Lanekeep.Engine.Hosting.HostedCodeException(this, e);
        Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: {0}", e));
    }

    // Removal happens after the frame update, never during it.
    protected override void LateUpdate()
    {
        float now = Time.GameTime;
        if (landed.Count > 0)
        {
            for (int i = 0; i < landed.Count; i++)
            {
                var p = landed[i];
                if (p == null) continue;
                p.IsLeaving = true;
                p.HideSprites();
                float delay = p.Data.DestroyDelay;
                lingering.Add((p, now + (float.IsFinite(delay) && delay > 0f ? delay : 0f)));
            }
            landed.Clear();
            // One order-keeping pass instead of a search per landed projectile.
            int kept = 0;
            for (int i = 0; i < ActiveProjectiles.Count; i++)
            {
                var p = ActiveProjectiles[i];
                if (p is not null && p.IsLeaving) { p.IsLeaving = false; continue; }
                ActiveProjectiles[kept++] = p!;
            }
            ActiveProjectiles.RemoveRange(kept, ActiveProjectiles.Count - kept);
        }

        // Due ones are reused newest first, then leave the list in one pass.
        int due = 0;
        for (int i = lingering.Count - 1; i >= 0; i--)
        {
            if (lingering[i].Due > now) continue;
            Recycle(lingering[i].Projectile);
            due++;
        }
        if (due > 0)
        {
            int keep = 0;
            for (int i = 0; i < lingering.Count; i++)
                if (lingering[i].Due > now) lingering[keep++] = lingering[i];
            lingering.RemoveRange(keep, lingering.Count - keep);
        }

        for (int i = 0; i < endingSpecials.Count; i++)
        {
            var s = endingSpecials[i];
            if (Gone(s)) continue;
            SpecialAttacks.Remove(s);
            // The ability layer keeps what can start over for the next cast of its class.
            if (GameHost.Current.Services.TryGet<ISpecialFactory>(out var factory) && factory.Retire(s)) continue;
            Destroy(s.GameObject);
        }
        endingSpecials.Clear();
    }

    // ---- specials ----

    /// <summary>Creates a hero's special ability object and starts driving it (the cast itself is the ability layer's).</summary>
    public ILiveSpecial? SpawnProjectile(PlacedHero hero, int photonId, int promotionLevel)
    {
        if (GameHost.Current.Services.TryGet<ISpecialFactory>(out var factory)) return factory.Create(this, hero, photonId, promotionLevel);
        Log.Write($"No special can be built for {hero.AssetName}: no ability layer is present.");
        return null;
    }

    // A destroyed ability reads as gone, as engine objects compare with null.
    private static bool Gone(ILiveSpecial? s) => s is null || (s is EngineObject o && o == null);
}
