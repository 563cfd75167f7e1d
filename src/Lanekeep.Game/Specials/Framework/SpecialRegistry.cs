/*
 * Maps ability class names to templates, filled once when the type initialises, and builds ability
 * objects from them. Both Create overloads go through the same instantiation, and the one taking a
 * definition then applies its values. Neither calls Initialize, so the caller must do that before
 * the cast runs. Names are compared ordinally, so a difference in case alone is a miss.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The ability classes that are built, by class name, each with the template that builds its object. Content
/// may only name classes listed here.
/// </summary>
public static class SpecialRegistry
{
    private static readonly Dictionary<string, Template> templates = Build();

    public static IReadOnlyCollection<string> ClassNames => templates.Keys;

    public static bool IsBuilt(string className) => templates.ContainsKey(className);

    public static bool TryGetTemplate(string className, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Template? template) =>
        templates.TryGetValue(className, out template);

    /// <summary>Instantiates the class's object at a world position, not yet initialised.</summary>
    public static SpecialAttackData Create(string className, Vector3 position, Transform? parent)
    {
        // An unknown name throws here, so callers that may hold one ask IsBuilt first, as
        // SpecialSpawning.Spawn and SpecialPool.Warm do.
        if (!templates.TryGetValue(className, out var template))
            throw new KeyNotFoundException($"No ability class '{className}' is built.");
        var go = template.Instantiate(null, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = 0f;
        var special = go.GetComponent<SpecialAttackData>() ?? throw new InvalidOperationException($"Template '{className}' has no ability.");
        // Counted before ApplyDefinition or Initialize runs, so the number covers only the
        // children present after the template's build.
        special.BuiltPartCount = go.Transform.ChildCount;
        return special;
    }

    /// <summary>The same, with the costs, effect and numbers of an authored special.</summary>
    public static SpecialAttackData Create(SpecialAttackDefinition definition, Vector3 position, Transform? parent)
    {
        var special = Create(definition.ClassName, position, parent);
        // SpecialPool.Take makes the same call on a reused cast, so new and reused objects both
        // carry the definition's values.
        special.ApplyDefinition(definition);
        return special;
    }

    private static Dictionary<string, Template> Build()
    {
        var d = new Dictionary<string, Template>(StringComparer.Ordinal);
        // The indexer replaces an earlier entry of the same name instead of throwing. Keys come
        // from nameof, so renaming a class also changes the name content must use.
        void Add(string name, Action<GameObject> build) => d[name] = new Template(name, build);
        Add(nameof(ArcherV2Special), ArcherV2Special.Build);
        Add(nameof(BlueV2Special), BlueV2Special.Build);
        Add(nameof(ArcherTowerSpecial), ArcherTowerSpecial.Build);
        Add(nameof(ArjunSpecialAttack1), ArjunSpecialAttack1.Build);
        Add(nameof(MaceV2Special), MaceV2Special.Build);
        Add(nameof(MaceSpecialAttack), MaceSpecialAttack.Build);
        Add(nameof(KingV2Special), KingV2Special.Build);
        Add(nameof(BoarV2Special), BoarV2Special.Build);
        Add(nameof(TreeV2Special), TreeV2Special.Build);
        Add(nameof(TowerRandomBuffSpecial), TowerRandomBuffSpecial.Build);
        Add(nameof(KingSpecialAttack), KingSpecialAttack.Build);
        Add(nameof(CreepSpecialAttack), CreepSpecialAttack.Build);
        Add(nameof(ArjunSpecialAttack2), ArjunSpecialAttack2.Build);
        return d;
    }
}
