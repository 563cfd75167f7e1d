/*
 * Uses reflection to find public ways of changing the game's definition types. DefinitionTypes
 * turns the source tree's entries for the definition folders into runtime types, and Faults lists
 * the open setters, writable fields and writable collections of one type. One test demands no
 * faults outside MayChange, and a second keeps that exemption list honest. The small nested
 * classes at the end are samples with known fault counts, which test Faults itself.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Architecture;

/// <summary>
/// A loaded definition is shared by every screen, unit and battle that reads it, so nothing may change it after
/// loading: no public setter other than init, no public field that can be written, no writable collection exposed.
/// </summary>
public sealed class DefinitionImmutabilityTests
{
    private static readonly string[] DefinitionFolders = ["Data/Definitions", "Data/Formulas"];

    /// <summary>Types in those folders that are not definitions and may stay writable, with the reason.</summary>
    private static readonly Dictionary<string, string> MayChange = new(StringComparer.Ordinal)
    {
        ["Lanekeep.Game.Data.FormulaDebugger"] =
            "a development component placed in a scene: its formula and range are set after AddComponent, it is no definition",
    };

    private static IEnumerable<Type> DefinitionTypes()
    {
        var assembly = typeof(BaseUnitData).Assembly;
        foreach (var source in GameLayers.SourceTree.Values)
        {
            // The added slash keeps a sibling folder that merely begins with the same text from
            // matching.
            if (!DefinitionFolders.Any(f => source.Folder == f || source.Folder.StartsWith(f + "/", StringComparison.Ordinal))) continue;
            // A source type that cannot be found at run time stops the test, since skipping it
            // would leave a definition unchecked.
            var type = assembly.GetType(source.FullName)
                ?? throw new InvalidOperationException($"{source.FullName} ({string.Join(", ", source.Files)}) is not in the game assembly");
            yield return type;
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public)) yield return nested;
        }
    }

    /// <summary>
    /// An init accessor is compiled as an ordinary public set method; only the required modifier
    /// IsExternalInit on its return type tells it from a real setter.
    /// </summary>
    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    /// <summary>A type through which a holder could change the collection's contents.</summary>
    private static bool IsWritableCollection(Type t)
    {
        if (t.IsArray) return true;
        if (t == typeof(string) || t.IsPrimitive) return false;
        if (t.IsGenericType)
        {
            // These wrappers implement IList and ICollection<T> although their changing methods
            // throw, so they must be let through before the interface test below would report
            // them.
            var d = t.GetGenericTypeDefinition();
            if (d == typeof(ReadOnlyCollection<>) || d == typeof(ReadOnlyDictionary<,>)) return false;
            if (d.Namespace == "System.Collections.Immutable") return false;
        }
        // IReadOnlyList<int> inherits only enumeration and read-only interfaces, so it passes,
        // while List<int> is caught through IList.
        bool Writable(Type i) =>
            i == typeof(IList) || i == typeof(IDictionary)
            || i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(IDictionary<,>)
                || i.GetGenericTypeDefinition() == typeof(ISet<>));
        // GetInterfaces leaves out the type itself, so a member declared as plain ICollection<int>
        // is caught only by testing t as well.
        return Writable(t) || t.GetInterfaces().Any(Writable);
    }

    /// <summary>Every way outside code could change a value of <paramref name="type"/>.</summary>
    public static IReadOnlyList<string> Faults(Type type)
    {
        var faults = new List<string>();
        // Inherited instance members are returned anyway; FlattenHierarchy adds the public static
        // ones of base classes.
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var p in type.GetProperties(Public))
        {
            // The two checks are independent, so an array property with a public setter yields two
            // faults, and one with init yields one.
            if (p.SetMethod is { IsPublic: true } set && !IsInitOnly(set)) faults.Add($"{type.Name}.{p.Name} has a public setter");
            if (IsWritableCollection(p.PropertyType)) faults.Add($"{type.Name}.{p.Name} exposes a writable {p.PropertyType.Name}");
        }
        foreach (var f in type.GetFields(Public))
        {
            // A constant does not report IsInitOnly, so without this skip it would be listed as a
            // writable field.
            if (f.IsLiteral || f.IsSpecialName) continue; // constants, and an enum's own value
            if (!f.IsInitOnly) faults.Add($"{type.Name}.{f.Name} is a writable public field");
            if (IsWritableCollection(f.FieldType)) faults.Add($"{type.Name}.{f.Name} exposes a writable {f.FieldType.Name}");
        }
        return faults;
    }

    [Fact]
    public void Definitions_cannot_be_changed_after_loading()
    {
        var types = DefinitionTypes().ToList();
        // An empty or misdirected folder scan would yield no faults and pass, so these known types
        // prove that the scan reached real definitions.
        Assert.Contains(typeof(BaseUnitData), types);
        Assert.Contains(typeof(Formula9), types);
        Assert.Contains(typeof(SlowEffect), types);
        var faults = types.Where(t => !MayChange.ContainsKey(t.FullName!)).SelectMany(Faults).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} ways to change a definition:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void Every_type_allowed_to_change_exists_and_can_change()
    {
        var types = DefinitionTypes().ToDictionary(t => t.FullName!);
        foreach (var name in MayChange.Keys)
        {
            Assert.True(types.ContainsKey(name), $"{name} is allowed to change but is no longer in the definition folders");
            // An exempt type without faults no longer needs its entry, so this fails until the
            // entry is removed from MayChange.
            Assert.NotEmpty(Faults(types[name]));
        }
    }

#pragma warning disable CA1051, CA1819 // the shapes the check must catch
    public sealed class Setter { public int Value { get; set; } }
    public sealed class Init { public int Value { get; init; } }
    public sealed class PrivateSetter { public int Value { get; private set; } }
    public sealed class ArrayProperty { public int[] Values { get; init; } = []; }
    public sealed class ListProperty { public List<int> Values { get; init; } = []; }
    public sealed class DictionaryProperty { public Dictionary<string, float> Values { get; init; } = []; }
    public sealed class ListInterface { public IList<int> Values { get; init; } = []; }
    public sealed class ReadOnlyList { public IReadOnlyList<int> Values { get; init; } = []; }
    /// <summary>
    /// Only the declared type is examined: the Dictionary behind this read-only view is not
    /// reported, and the expected count is 0.
    /// </summary>
    public sealed class ReadOnlyDictionaryView { public IReadOnlyDictionary<string, float> Values { get; init; } = new Dictionary<string, float>(); }
    public sealed class WrappedList { public ReadOnlyCollection<int> Values { get; init; } = ReadOnlyCollection<int>.Empty; }
    public sealed class WritableField { public int Value; }
    /// <summary>
    /// The field cannot be reassigned, but its elements can, so the array type alone gives the one
    /// fault.
    /// </summary>
    public sealed class ReadonlyArrayField { public readonly int[] Values = []; }
    public sealed class ReadonlyField { public readonly int Value; }
    public sealed class Constant { public const int Value = 1; }
    public abstract class InheritedSetterBase { public int Value { get; set; } }
    /// <summary>
    /// Declares nothing itself; its one expected fault shows that setters from a base class are
    /// counted.
    /// </summary>
    public sealed class InheritedSetter : InheritedSetterBase { }
#pragma warning restore CA1051, CA1819

    /// <summary>
    /// Pairs each sample with its exact number of faults, so a check that reports too much fails as
    /// surely as one that misses a shape. A new rule in Faults needs a sample here for both
    /// outcomes.
    /// </summary>
    public static TheoryData<Type, int> Shapes => new()
    {
        { typeof(Setter), 1 }, { typeof(Init), 0 }, { typeof(PrivateSetter), 0 }, { typeof(ArrayProperty), 1 },
        { typeof(ListProperty), 1 }, { typeof(DictionaryProperty), 1 }, { typeof(ListInterface), 1 }, { typeof(ReadOnlyList), 0 },
        { typeof(ReadOnlyDictionaryView), 0 }, { typeof(WrappedList), 0 }, { typeof(WritableField), 1 }, { typeof(ReadonlyArrayField), 1 },
        { typeof(ReadonlyField), 0 }, { typeof(Constant), 0 }, { typeof(InheritedSetter), 1 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_check_tells_writable_shapes_from_fixed_ones(Type shape, int faults) => Assert.Equal(faults, Faults(shape).Count);
}
