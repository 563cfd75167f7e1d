using System.Linq.Expressions;
using System.Reflection;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Animation;

/// <summary>
/// Finds, once per (type, name), the method an animation event calls: parameterless, or one string, int, float or
/// <see cref="AnimationEvent"/> parameter. Calls go through compiled delegates, so firing allocates nothing.
/// </summary>
internal static class AnimationEventDispatcher
{
    // Copy on write: a published map is never changed again, so readers on any thread need no lock; only a miss
    // takes the lock, builds the call and publishes a grown copy.
    private static volatile Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> cache = new();
    private static readonly object gate = new();

    public static Action<Behaviour, AnimationEvent>? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var call)) return call;
        lock (gate)
        {
            var known = cache;
            if (known.TryGetValue((type, name), out call)) return call;
            call = Build(type, name);
            var grown = new Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?>(known) { [(type, name)] = call };
            cache = grown;
            return call;
        }
    }

    private static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        var method = FindMethod(type, name);
        if (method is null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var ps = method.GetParameters();
        Expression[] args = ps.Length == 0 ? Array.Empty<Expression>() : new[] { Argument(ps[0].ParameterType, e) };
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, e).Compile();
    }

    private static Expression Argument(Type t, ParameterExpression e)
    {
        if (t == typeof(string)) return Expression.Property(e, nameof(AnimationEvent.StringParameter));
        if (t == typeof(int)) return Expression.Property(e, nameof(AnimationEvent.IntParameter));
        if (t == typeof(float)) return Expression.Property(e, nameof(AnimationEvent.FloatParameter));
        return e;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? parameterless = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && IsEventArgument(ps[0].ParameterType)) return m;
                if (ps.Length == 0) parameterless ??= m;
            }
            if (parameterless is not null) return parameterless;
        }
        return parameterless;
    }

    private static bool IsEventArgument(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(AnimationEvent);
}
