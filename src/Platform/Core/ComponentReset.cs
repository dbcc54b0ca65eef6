using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Swarmhold.Platform.Core;

/// <summary>
/// Marks a component type whose destroyed instances a recycled copy may take back. The type
/// writes no reset of its own: every field it and its bases below <see cref="Component"/>
/// declare is copied from a new instance (or, marked <see cref="ResetInPlaceAttribute"/>, refilled
/// from it), so a field added later is reset too. Not inherited: a subclass opts in for itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ReusableAttribute : Attribute;

/// <summary>
/// Marks a field of a reusable component that holds storage of its own (an array of values, or a
/// collection that a new instance leaves empty): a reset keeps that storage and refills it from
/// the new instance's (the array's values copied over, the collection emptied) instead of
/// sharing the new instance's, so a reused copy allocates nothing. Such a field must never be
/// given storage that belongs to someone else.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResetInPlaceAttribute : Attribute;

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

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var typedFrom = Expression.Convert(from, type);
        var typedTo = Expression.Convert(to, type);
        var steps = new List<Expression>(fields.Count);
        foreach (var f in fields)
        {
            var value = f.GetValue(fresh);
            if (f.IsDefined(typeof(ResetInPlaceAttribute)))
            {
                if (InPlace(type, f, value, Expression.Field(typedTo, f), Expression.Field(typedFrom, f), out var why) is { } step) steps.Add(step);
                else return new Entry(null, null, why);
                continue;
            }
            if (f.IsInitOnly) return new Entry(null, null, $"{type.Name}.{f.Name} is read-only");
            if (!IsCopyable(f.FieldType, value))
                return new Entry(null, null, $"{type.Name}.{f.Name} holds an object a new instance makes for itself");
            steps.Add(Expression.Assign(Expression.Field(typedTo, f), Expression.Field(typedFrom, f)));
        }

        var body = steps.Count == 0 ? (Expression)Expression.Empty() : Expression.Block(steps);
        var copy = Expression.Lambda<Action<Component, Component>>(body, from, to).Compile();
        return new Entry(copy, fresh, null);
    }

    /// <summary>The step that refills a field's own storage from a new instance's; none, and why, when it cannot.</summary>
    private static Expression? InPlace(Type type, FieldInfo f, object? freshValue, MemberExpression own, MemberExpression fresh, out string why)
    {
        why = $"{type.Name}.{f.Name} cannot be refilled in place";
        var ft = f.FieldType;
        if (ft.IsArray && ft.GetArrayRank() == 1 && freshValue is Array && IsCopyable(ft.GetElementType()!, null))
        {
            var refill = typeof(ComponentReset).GetMethod(nameof(RefillArray), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(ft.GetElementType()!);
            var call = Expression.Call(refill, own, fresh);
            // A read-only array is the instance's own from construction, as long as the new one's.
            return f.IsInitOnly ? call : Expression.Assign(own, call);
        }
        if (!ft.IsValueType && freshValue is not null && f.IsInitOnly
            && ft.GetMethod("Clear", Type.EmptyTypes) is { } clear
            && ft.GetProperty("Count")?.GetValue(freshValue) is 0)
            return Expression.Call(own, clear);
        return null;
    }

    /// <summary>The new instance's values in the component's own array; a copy of them when the lengths differ.</summary>
    private static T[] RefillArray<T>(T[]? own, T[] fresh)
    {
        if (own is null || own.Length != fresh.Length || ReferenceEquals(own, fresh)) return (T[])fresh.Clone();
        Array.Copy(fresh, own, fresh.Length);
        return own;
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
