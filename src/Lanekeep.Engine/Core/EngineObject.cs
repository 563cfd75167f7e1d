using System.Runtime.CompilerServices;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Core;

/// <summary>
/// Base of everything that lives in the scene tree. A destroyed object compares equal to null at once,
/// everywhere, also through references kept in data records or statics, so stale references read as absent.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public virtual string Name { get; set; } = "";

    /// <summary>True once <see cref="Destroy"/> was called; the object then reads as null.</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    // The same reference is always equal to itself (alive, destroyed or null); two different ones only when both
    // read as null. Written so that it inlines: a comparison with null becomes two tests.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
        => ReferenceEquals(a, b) || ((a is null || a.destroyed) && (b is null || b.destroyed));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a game object (with its subtree) or a component. Absent at once, torn down at the end of the frame.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.destroyed) return;
        GameHost.Current.Lifecycle.Destroy(target, delaySeconds);
    }
}
