using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Swarmhold.Platform;

/// <summary>
/// Marks a component type whose destroyed instances a recycled copy may take back. The type
/// writes no reset of its own: every field it and its bases below <see cref="Component"/>
/// declare is copied from a new instance, so a field added later is reset too. Not inherited:
/// a subclass opts in for itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ReusableAttribute : Attribute;

/// <summary>
/// Resets reusable components to exactly what a new instance holds. A type is refused (its
/// copies are simply not kept) when a plain copy of a new instance could not give that: a field
/// that cannot be written, or a new instance holding an object of its own that copies would share.
/// </summary>
internal static class ComponentReset
{
    private sealed class Entry(Action<Component, Component>? copy, Component? fresh, string? refusal)
    {
        public readonly Action<Component, Component>? Copy = copy;
        public readonly Component? Fresh = fresh;
        public readonly string? Refusal = refusal;
    }

    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    /// <summary>Whether destroyed instances of this very type may be reset and handed out again.</summary>
    public static bool CanReuse(Type type) => For(type).Copy is not null;

    /// <summary>Why a type marked reusable is not reused; none when it is, or when it is not marked.</summary>
    public static string? Refusal(Type type) => For(type).Refusal;

    /// <summary>Copies a new instance's fields over the component's own; the engine resets its own bookkeeping.</summary>
    public static void Reset(Component component)
    {
        var entry = For(component.GetType());
        entry.Copy!(entry.Fresh!, component);
    }

    private static Entry For(Type type) => Cache.GetOrAdd(type, Build);

    private static Entry Build(Type type)
    {
        if (!type.IsDefined(typeof(ReusableAttribute), inherit: false)) return new Entry(null, null, null);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            return new Entry(null, null, $"{type.Name} has no public constructor without arguments");

        var fresh = (Component)Activator.CreateInstance(type)!;
        var fields = new List<FieldInfo>();
        for (var t = type; t != typeof(Component); t = t.BaseType!)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));

        foreach (var f in fields)
        {
            if (f.IsInitOnly) return new Entry(null, null, $"{type.Name}.{f.Name} is read-only");
            if (!IsCopyable(f.FieldType, f.GetValue(fresh)))
                return new Entry(null, null, $"{type.Name}.{f.Name} holds an object a new instance makes for itself");
        }

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var typedFrom = Expression.Convert(from, type);
        var typedTo = Expression.Convert(to, type);
        var body = fields.Count == 0
            ? (Expression)Expression.Empty()
            : Expression.Block(fields.Select(f => Expression.Assign(Expression.Field(typedTo, f), Expression.Field(typedFrom, f))));
        var copy = Expression.Lambda<Action<Component, Component>>(body, from, to).Compile();
        return new Entry(copy, fresh, null);
    }

    /// <summary>Values, strings, and references a new instance leaves empty can be copied without sharing anything.</summary>
    private static bool IsCopyable(Type fieldType, object? freshValue)
    {
        if (fieldType.IsPrimitive || fieldType.IsEnum || fieldType == typeof(string)) return true;
        if (!fieldType.IsValueType) return freshValue is null;
        foreach (var f in fieldType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsCopyable(f.FieldType, freshValue is null ? null : f.GetValue(freshValue))) return false;
        return true;
    }
}
