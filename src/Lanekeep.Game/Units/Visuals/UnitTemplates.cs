/*
 * Turns the template keys named in unit, projectile and effect data into registered builders, each
 * a closure that fills a root object with children and components. RegisterFor is the way in: it
 * makes sure UnitVisuals.Sprites is set, then picks a style per unit and registers a builder for
 * each key not yet taken. BuildUnit and BuildController depend on each other through node names,
 * because the clips address "Pivot/Body" and "Shadow" by path. UnitFacing, UnitHealthBar and
 * UnitMarkers later drive the nodes made here.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Units;

/// <summary>
/// Builds the procedural visuals that unit, projectile and effect definitions name: a unit token per role with
/// tiered artwork, a shadow, a health bar, status markers and an animator whose clips fire the attack, ready and
/// death events at fixed times; flying arrows and bombs; impact puffs and shadows.
/// </summary>
public static class UnitTemplates
{
    public const string BodyCategory = "Body";
    private const int MaxTier = 9;
    /// <summary>
    /// Effects sort one step higher. Both share the Characters layer with the bars, so this must
    /// stay above BarOrder + 2 to sort after the markers.
    /// </summary>
    private const int ProjectileOrder = 20000;
    private const int BarOrder = 900;

    /// <summary>
    /// Searched from the top, and the first word found anywhere in the lowercased name wins, so
    /// order matters: a name holding both "storm" and "tower" gets "staff". The words must be lower
    /// case, as the search is ordinal.
    /// </summary>
    private static readonly (string Word, string Role)[] RoleWords =
    {
        ("footman", "sword"), ("fletch", "bow"), ("archer", "bow"), ("longbow", "bow"), ("wren", "bow"), ("ram", "hammer"),
        ("husk", "axe"), ("imp", "bomb"), ("cinder", "staff"), ("thorn", "leaf"), ("bramble", "leaf"), ("dummy", "shield"),
        ("ironbell", "shield"), ("storm", "staff"), ("gale", "spear"), ("dervish", "spear"), ("tower", "crown"),
        ("banner", "crown"),
    };

    /// <summary>
    /// Registering libraries, building a unit and switching sides in UnitSkin agree on the name
    /// only through this method. Role "bow" for an enemy gives "unitlib/bow/enemy".
    /// </summary>
    public static string LibraryName(string role, bool isAlly) => $"unitlib/{role}/{(isAlly ? "ally" : "enemy")}";

    /// <summary>Makes the art book the sprite source and adds one sprite library per role and side.</summary>
    public static void RegisterArt(GameHost host, ArtBook book)
    {
        UnitVisuals.Sprites = new ArtBookSprites(book);
        var registry = host.Module<SpriteLibraryRegistry>();
        foreach (var role in UnitRoles.All)
            foreach (var side in new[] { Side.Ally, Side.Enemy })
            {
                string r = UnitRoles.KeyOf(role);
                var lib = new SpriteLibraryAsset(LibraryName(r, side == Side.Ally));
                // Carries the latest picture found up to the tiers without one: with art for tiers
                // 1 and 4 only, T1 to T3 show the first and T4 to T9 the second. Tiers below the
                // first picture get no label. It starts over for each role and side, so art is not
                // carried between them.
                Sprite? last = null;
                for (int tier = 1; tier <= MaxTier; tier++)
                {
                    string key = ArtKeys.Unit(role, side, tier);
                    if (book.TryGet(key, out var s)) last = s;
                    if (last is not null) lib.Add(BodyCategory, TierLabels.Of(tier), last);
                }
                registry.Add(lib);
            }
        foreach (var side in new[] { Side.Ally, Side.Enemy })
        {
            var lib = new SpriteLibraryAsset(LibraryName(ArcherRole, side == Side.Ally));
            // Here no picture is carried forward, so a tier without archer art gets no entry.
            for (int tier = 1; tier <= MaxTier; tier++)
                if (book.TryGet(ArtKeys.Archer(side, tier), out var s)) lib.Add(BodyCategory, TierLabels.Of(tier), s);
            registry.Add(lib);
        }
    }

    /// <summary>The castle-wall archers wear their own pictures rather than a unit token.</summary>
    public const string ArcherRole = "archer";

    /// <summary>Registers a visual for every template key the definitions name that no one has registered yet.</summary>
    public static void RegisterFor(GameHost host, IEnumerable<BaseUnitData> units, IEnumerable<ProjectileData> projectiles)
    {
        // Visuals look their sprites up when built; without a source yet, the painted art becomes it.
        if (UnitVisuals.Sprites is null)
            RegisterArt(host, host.Services.TryGet<ArtBook>(out var provided) ? provided : Content.GameAssets.Current.Art);
        foreach (var u in units)
        {
            // The style comes from the ally key and serves the enemy visual too; only the art side
            // differs. When both sides name the same key, the ally visual registered first stays,
            // and UnitSkin.ApplySide can swap its library later.
            var style = StyleFor(u, u.AllyPrefab);
            RegisterUnitVisual(host, u.AllyPrefab, style);
            if (u.EnemyPrefab is { } enemy) RegisterUnitVisual(host, enemy, style with { IsEnemyArt = true });
        }
        foreach (var p in projectiles)
        {
            RegisterProjectileVisual(host, p.AllyPrefab, false);
            if (p.EnemyPrefab is { } e) RegisterProjectileVisual(host, e, true);
            if (p.DestroyEffect is { } fx) RegisterEffectVisual(host, fx);
            if (p.ShadowCircle is { } sh) RegisterEffectVisual(host, sh);
        }
    }

    public static UnitVisualStyle StyleFor(BaseUnitData data, string key)
    {
        // Having projectiles decides between ranged and melee clips whatever role is found, so a
        // "storm" unit without any wears the staff but strikes in melee.
        bool shoots = data.PossibleProjectiles.Count > 0;
        // Checked before ArtRole and the word table, where "archer" would give the ordinary bow
        // token. The prefix match is case-sensitive.
        if (key.StartsWith("unit/archer", StringComparison.Ordinal)) return new UnitVisualStyle(ArcherRole, shoots);
        if (!string.IsNullOrEmpty(data.ArtRole)) return new UnitVisualStyle(data.ArtRole.ToLowerInvariant(), shoots);
        string name = (data.AssetName + " " + key).ToLowerInvariant();
        foreach (var (word, role) in RoleWords)
            if (name.Contains(word, StringComparison.Ordinal)) return new UnitVisualStyle(role, data.PossibleProjectiles.Count > 0);
        bool ranged = data.PossibleProjectiles.Count > 0;
        // Nothing matched: a ranged unit gets the bomb if its name says so, else the bow; a melee
        // unit gets the hammer if it is tower-focused, else the sword.
        string fallback = ranged ? (name.Contains("bomb", StringComparison.Ordinal) ? "bomb" : "bow") : data.IsTowerFocused ? "hammer" : "sword";
        return new UnitVisualStyle(fallback, ranged);
    }

    // ---- units ----

    public static void RegisterUnitVisual(GameHost host, string key, UnitVisualStyle style)
    {
        // An empty key is ignored and a taken one is left alone, so repeating a call changes
        // nothing and a template registered beforehand wins.
        if (string.IsNullOrEmpty(key) || host.Templates.TryGet(key, out _)) return;
        // Built outside the builder and captured by it, so the clips are not made again each time
        // the builder runs.
        var controller = BuildController(style.Ranged);
        host.Templates.Register(key, root => BuildUnit(root, style, controller));
    }

    private static void BuildUnit(GameObject root, UnitVisualStyle style, AnimatorController controller)
    {
        // Children inherit this scale, so the offsets below are in unscaled units: at the default
        // 0.85 the shadow's -0.32 ends up 0.272 below the origin.
        root.Transform.LocalScale = new Vector3(style.Scale, style.Scale, 1f);
        var lib = root.AddComponent<SpriteLibrary>();
        lib.AssetName = LibraryName(style.Role, !style.IsEnemyArt);
        root.AddComponent<UnitSkin>().Role = style.Role;

        var shadow = root.CreateChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, -0.32f, 0f);
        shadow.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.Sprite = UnitVisuals.Sprites?.Find("unit/shadow");
        sr.SortingLayerName = SortingLayers.Default;

        // Two nodes, because two writers turn the body: UnitFacing owns the pivot's rotation and
        // the clips key that of "Body" beneath it, so sway adds to facing. UnitFacing parks its
        // update relying on nothing else turning the pivot. The shadow, bar and markers hang from
        // the root and do not turn with it.
        var pivot = root.CreateChild("Pivot");
        var body = pivot.CreateChild("Body");
        body.Tag = ObjectTags.CharacterSprite;
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        bodyRenderer.SortingLayerName = SortingLayerNames.Characters;
        // Category and label must be ones that RegisterArt adds to the library, or there is no
        // picture to resolve.
        body.AddComponent<SpriteResolver>().SetCategoryAndLabel(BodyCategory, "T1");
        if (style.Ranged)
        {
            // Under the pivot, so the point turns with the body's facing.
            var shoot = pivot.CreateChild(UnitNodeNames.ShootPoint);
            shoot.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        }

        var area = root.CreateChild(UnitNodeNames.AttackArea);
        float half = 0.42f * style.Scale;
        area.AddComponent<AttackAreaRect>().Rect = new RectF(-half, -half, 2f * half, 2f * half);

        BuildBar(root);
        BuildMarker(root, UnitMarkers.StunMarkerName, "status/stun", new Vector3(0f, 0.78f, 0f), 0.8f);
        BuildMarker(root, UnitMarkers.SlowMarkerName, "status/slow", new Vector3(0.42f, -0.28f, 0f), 0.5f);

        root.AddComponent<SpriteResolverChanger>();
        var facing = root.AddComponent<UnitFacing>();
        facing.Pivot = pivot.Transform;
        facing.SetArtFacing(!style.IsEnemyArt);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.AddComponent<UnitAnimationCallback>();
    }

    private static void BuildBar(GameObject root)
    {
        var barObject = root.CreateChild("HealthBar");
        barObject.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        var frame = barObject.AddComponent<SpriteRenderer>();
        frame.Sprite = BarSprites.Frame;
        frame.SortingLayerName = SortingLayerNames.Characters;
        frame.SortingOrder = BarOrder;
        var filler = barObject.CreateChild("Filler");
        // The filler's origin sits at the left end of the bar. UnitHealthBar changes only its x
        // scale, so the bar shrinks towards that end and this position needs no update.
        filler.Transform.LocalPosition = new Vector3(-BarSprites.FillWorldWidth / 2f, 0f, 0f);
        var fill = filler.AddComponent<SpriteRenderer>();
        fill.Sprite = BarSprites.AllyFill;
        fill.SortingLayerName = SortingLayerNames.Characters;
        fill.SortingOrder = BarOrder + 1;
        var bar = barObject.AddComponent<UnitHealthBar>();
        bar.Filler = filler.Transform;
        bar.Background = frame;
        bar.Foreground = fill;
    }

    private static void BuildMarker(GameObject root, string name, string sprite, Vector3 at, float scale)
    {
        var marker = root.CreateChild(name);
        marker.Transform.LocalPosition = at;
        marker.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = marker.AddComponent<SpriteRenderer>();
        r.Sprite = UnitVisuals.Sprites?.Find(sprite);
        r.SortingLayerName = SortingLayerNames.Characters;
        r.SortingOrder = BarOrder + 2;
        marker.AddComponent<MarkerSpin>();
        // Hidden until UnitMarkers.Show is told the effect is on. UnitMarkers.Find looks the node
        // up by name, which is why callers pass its constants.
        marker.SetActive(false);
    }

    /// <summary>
    /// States by "CharacterState": -1 appear, 0 idle, 1 walk, 2 attack, 3 death. The attack releases its hit at
    /// <see cref="UnitVisualStyle.HitTime"/> and ends at <see cref="UnitVisualStyle.AttackLength"/>, scaled by "AttackRate";
    /// the walk is scaled by "SlowVal".
    /// </summary>
    public static AnimatorController BuildController(bool ranged)
    {
        const string body = "Pivot/Body";
        var c = new AnimatorController(ranged ? "RangedUnit" : "MeleeUnit");
        c.AddParameter(new AnimatorParameter(AnimationKeys.CharacterState, AnimatorParameterType.Int) { DefaultInt = CharacterStates.Appear });
        // The two rates scale playback, so they start at 1 to run attack and walk at their
        // authored speed until set.
        c.AddParameter(new AnimatorParameter(AnimationKeys.AttackRate, AnimatorParameterType.Float) { DefaultFloat = 1f });
        c.AddParameter(new AnimatorParameter(AnimationKeys.SlowVal, AnimatorParameterType.Float) { DefaultFloat = 1f });

        var appear = Clip("Appear", UnitVisualStyle.AppearLength, false, body,
            y: K((0, 0.25f), (0.2f, -0.03f), (0.35f, 0f)), s: K((0, 0.2f), (0.2f, 1.15f), (0.35f, 1f)));
        // Placed at the clip's very end, so the callback comes once the pose has settled; the
        // attack and death clips end the same way.
        appear.AddEvent(UnitVisualStyle.AppearLength, nameof(UnitAnimationCallback.FinishedAppearing));

        var idle = Clip("Idle", 1.2f, true, body, sy: K((0, 1f), (0.6f, 1.04f), (1.2f, 1f)));

        var walk = Clip("Walk", 0.5f, true, body,
            y: K((0, 0f), (0.125f, 0.06f), (0.25f, 0f), (0.375f, 0.06f), (0.5f, 0f)),
            rot: K((0, -5f), (0.25f, 5f), (0.5f, -5f)));

        // Both variants reach their extreme at 0.3 s, which is HitTime: the ranged recoil is
        // deepest at -0.16 and the melee lunge furthest at 0.3. Moving HitTime without these keys
        // would part the blow from the motion.
        var attack = ranged
            ? Clip("Attack", UnitVisualStyle.AttackLength, false, body,
                y: K((0, 0f), (0.25f, -0.1f), (0.3f, -0.16f), (0.42f, 0.02f), (0.6f, 0f)),
                s: K((0, 1f), (0.25f, 1.06f), (0.32f, 0.94f), (0.6f, 1f)))
            : Clip("Attack", UnitVisualStyle.AttackLength, false, body,
                y: K((0, 0f), (0.2f, -0.12f), (0.3f, 0.3f), (0.45f, 0.05f), (0.6f, 0f)),
                rot: K((0, 0f), (0.2f, -12f), (0.3f, 10f), (0.6f, 0f)));
        attack.AddEvent(UnitVisualStyle.HitTime, ranged ? nameof(UnitAnimationCallback.FireProjectile) : nameof(UnitAnimationCallback.MeleeAttack));
        attack.AddEvent(UnitVisualStyle.AttackLength, nameof(UnitAnimationCallback.FinishedAttack));

        var death = Clip("Death", UnitVisualStyle.DeathLength, false, body,
            s: K((0, 1f), (0.1f, 1.15f), (0.5f, 0.55f)), rot: K((0, 0f), (0.5f, 35f)), alpha: K((0, 1f), (0.15f, 1f), (0.5f, 0f)));
        // The shadow is outside "Pivot/Body", so the body's tracks do not fade it and it needs one
        // of its own.
        death.AddTrack(new AnimationTrack(AnimatedProperty.Alpha, "Shadow").Key(0f, 1f).Key(0.5f, 0f));
        death.AddEvent(UnitVisualStyle.DeathLength, nameof(UnitAnimationCallback.FinishedDeathAnim));

        c.AddState("Appear", appear);
        c.AddState("Idle", idle);
        c.AddState("Walk", walk).SpeedParameter = AnimationKeys.SlowVal;
        c.AddState("Attack", attack).SpeedParameter = AnimationKeys.AttackRate;
        c.AddState("Death", death);
        c.EntryState = "Appear";
        AddStateTransition(c, "Appear", CharacterStates.Appear);
        AddStateTransition(c, "Idle", CharacterStates.Idle);
        AddStateTransition(c, "Walk", CharacterStates.Walk);
        AddStateTransition(c, "Attack", CharacterStates.Attack);
        AddStateTransition(c, "Death", CharacterStates.Death);
        return c;
    }

    /// <summary>
    /// The source state is null and the only condition is the value of CharacterState, so the
    /// parameter picks the target without naming a state to come from. Attack and Death cut in at
    /// once while the others blend over 0.08 s; the check is on the state's name, so a renamed
    /// state would get the blend.
    /// </summary>
    private static void AddStateTransition(AnimatorController c, string state, int value) =>
        c.AddTransition(new AnimatorTransition(null, state, new AnimatorCondition(AnimationKeys.CharacterState, AnimatorConditionMode.Equals, value))
        {
            Duration = state == "Death" || state == "Attack" ? 0f : 0.08f,
        });

    private static (float T, float V)[] K(params (float T, float V)[] keys) => keys;

    // Every clip keys the same body properties, so a state never inherits a pose from the one before.
    private static AnimationClip Clip(string name, float length, bool loop, string path,
        (float T, float V)[]? y = null, (float T, float V)[]? s = null, (float T, float V)[]? sy = null,
        (float T, float V)[]? rot = null, (float T, float V)[]? alpha = null)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddTrack(Track(AnimatedProperty.PositionY, path, y ?? K((0, 0f))));
        clip.AddTrack(Track(AnimatedProperty.ScaleX, path, s ?? K((0, 1f))));
        // Vertical scale falls back to s before 1: Appear passes s and grows evenly on both axes,
        // while Idle passes only sy and stretches to 1.04 in height with its width fixed.
        clip.AddTrack(Track(AnimatedProperty.ScaleY, path, sy ?? s ?? K((0, 1f))));
        clip.AddTrack(Track(AnimatedProperty.Rotation, path, rot ?? K((0, 0f))));
        clip.AddTrack(Track(AnimatedProperty.Alpha, path, alpha ?? K((0, 1f))));
        return clip;
    }

    private static AnimationTrack Track(AnimatedProperty p, string path, (float T, float V)[] keys)
    {
        var t = new AnimationTrack(p, path);
        foreach (var (time, v) in keys) t.Key(time, v);
        return t;
    }

    // ---- projectiles and effects ----

    public static void RegisterProjectileVisual(GameHost host, string key, bool enemy)
    {
        if (string.IsNullOrEmpty(key) || host.Templates.TryGet(key, out _)) return;
        string lower = key.ToLowerInvariant();
        // The key's wording picks the look. A bomb is tested first, so a key with both "bomb" and
        // "tower" shows the bomb.
        bool bomb = lower.Contains("bomb", StringComparison.Ordinal);
        string sprite = bomb ? "proj/bomb" : lower.Contains("heavy", StringComparison.Ordinal) || lower.Contains("tower", StringComparison.Ordinal) ? "proj/towerarrow" : "proj/arrow";
        host.Templates.Register(key, root =>
        {
            var art = root.CreateChild("Art");
            // The art points right; the flight turns the object's up axis, so the art is turned a quarter.
            if (!bomb) art.Transform.LocalRotation = 90f;
            float s = bomb ? 0.42f : 0.5f;
            art.Transform.LocalScale = new Vector3(s, s, 1f);
            var r = art.AddComponent<SpriteRenderer>();
            r.Sprite = UnitVisuals.Sprites?.Find(sprite);
            r.SortingLayerName = SortingLayerNames.Characters;
            r.SortingOrder = ProjectileOrder;
            if (enemy) r.Color = new Color(1f, 0.82f, 0.8f);
        });
    }

    public static void RegisterEffectVisual(GameHost host, string key)
    {
        if (string.IsNullOrEmpty(key) || host.Templates.TryGet(key, out _)) return;
        string lower = key.ToLowerInvariant();
        // Tested before the blast words, so a key with both "shadow" and "bomb" becomes a shadow.
        // This branch adds no PooledEffect, so it sets no lifetime.
        if (lower.Contains("shadow", StringComparison.Ordinal))
        {
            float s = lower.Contains("large", StringComparison.Ordinal) ? 0.45f : 0.28f;
            host.Templates.Register(key, root =>
            {
                root.Transform.LocalScale = new Vector3(s, s, 1f);
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = UnitVisuals.Sprites?.Find("unit/shadow");
                r.SortingLayerName = SortingLayers.Default;
            });
            return;
        }
        bool blast = lower.Contains("blast", StringComparison.Ordinal) || lower.Contains("bomb", StringComparison.Ordinal);
        host.Templates.Register(key, root =>
        {
            var art = root.CreateChild("Art");
            float s = blast ? 0.6f : 0.3f;
            art.Transform.LocalScale = new Vector3(s, s, 1f);
            var r = art.AddComponent<SpriteRenderer>();
            r.Sprite = UnitVisuals.Sprites?.Find(blast ? "fx/puff" : "fx/impact");
            r.SortingLayerName = SortingLayerNames.Characters;
            r.SortingOrder = ProjectileOrder + 1;
            // A blast is drawn twice as large as an impact, 0.6 against 0.3, and is given longer
            // to be seen.
            root.AddComponent<PooledEffect>().Lifetime = blast ? 0.45f : 0.25f;
        });
    }
}
