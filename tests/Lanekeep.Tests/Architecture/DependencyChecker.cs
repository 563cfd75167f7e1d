using ArchUnitNET.Domain;
using ArchUnitNET.Domain.Dependencies;

namespace Lanekeep.Tests.Architecture;

/// <summary>
/// Reads the compiled dependencies of types (through the architecture model) and lists every broken rule, one line
/// per pair of top-level types, so a failing run shows the whole picture instead of the first fault.
/// </summary>
public sealed class DependencyChecker
{
    private readonly ArchUnitNET.Domain.Architecture architecture;
    private readonly IReadOnlyDictionary<string, SourceType> sources;

    public DependencyChecker(ArchUnitNET.Domain.Architecture architecture, IReadOnlyDictionary<string, SourceType>? sources = null)
    {
        this.architecture = architecture;
        this.sources = sources ?? new Dictionary<string, SourceType>();
    }

    /// <summary>The declaring top-level type's full name, without generic arity (nested and compiler-made types count as their outer type).</summary>
    public static string OuterName(IType type)
    {
        var name = type.FullName;
        int cut = name.IndexOfAny(['+', '/', '<', '`']);
        if (cut > 0) name = name[..cut];
        return name;
    }

    private static string SimpleName(IType type)
    {
        var outer = OuterName(type);
        int dot = outer.LastIndexOf('.');
        return dot < 0 ? outer : outer[(dot + 1)..];
    }

    private static string NamespaceOf(IType type) => type.Namespace?.FullName ?? "";

    private IEnumerable<IType> TypesIn(string namespacePrefix) =>
        architecture.Types.Where(t => !t.FullName.StartsWith('<') &&
            (NamespaceOf(t) == namespacePrefix || NamespaceOf(t).StartsWith(namespacePrefix + ".", StringComparison.Ordinal)));

    public Layer? LayerOf(LayerMap map, IType type) =>
        map.LayerOf(NamespaceOf(type), sources.TryGetValue(OuterName(type), out var s) ? s.Folder : null);

    /// <summary>Every reference from a type under <paramref name="root"/> to another such type that the table does not allow, and every type the table does not place.</summary>
    public IReadOnlyList<string> LayerViolations(LayerMap map, string root)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in TypesIn(root))
        {
            var from = LayerOf(map, type);
            if (from is null) { found.Add($"{OuterName(type)} is in no layer"); continue; }
            foreach (var d in type.Dependencies)
            {
                var target = d.Target;
                var ns = NamespaceOf(target);
                if (ns != root && !ns.StartsWith(root + ".", StringComparison.Ordinal)) continue;
                var to = LayerOf(map, target);
                if (to is null || LayerMap.MayRefer(from, to)) continue;
                found.Add($"{from.Name} → {to.Name}: {OuterName(type)} uses {OuterName(target)}");
            }
        }
        return found.ToList();
    }

    /// <summary>Every use, by a type of one of the <paramref name="origins"/> layers, of a type with a forbidden simple name or of a forbidden member ("Type.Member").</summary>
    public IReadOnlyList<string> NamedUses(LayerMap map, string root, IReadOnlyCollection<string> origins, IReadOnlyCollection<string> typeNames, IReadOnlyCollection<string> members)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in TypesIn(root))
        {
            var layer = LayerOf(map, type);
            if (layer is null || !origins.Contains(layer.Name)) continue;
            foreach (var d in type.Dependencies)
            {
                if (typeNames.Contains(SimpleName(d.Target)))
                    found.Add($"{layer.Name}: {OuterName(type)} names {SimpleName(d.Target)}");
                if (d is IMemberMemberDependency m)
                {
                    var member = $"{SimpleName(d.Target)}.{MemberName(m.TargetMember.Name)}";
                    if (members.Contains(member)) found.Add($"{layer.Name}: {OuterName(type)} names {member}");
                }
            }
        }
        return found.ToList();
    }

    // Property accessors are calls to get_X / set_X; the member a reader sees is X.
    private static string MemberName(string name)
    {
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        if (name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal)) name = name[4..];
        return name;
    }

    /// <summary>Every reference from a type under <paramref name="origin"/> to a type under one of the <paramref name="forbidden"/> namespaces.</summary>
    public IReadOnlyList<string> ForeignUses(string origin, IReadOnlyCollection<string> forbidden)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in TypesIn(origin))
            foreach (var d in type.Dependencies)
            {
                var ns = NamespaceOf(d.Target);
                foreach (var f in forbidden)
                    if (ns == f || ns.StartsWith(f + ".", StringComparison.Ordinal))
                        found.Add($"{OuterName(type)} uses {OuterName(d.Target)}");
            }
        return found.ToList();
    }
}
