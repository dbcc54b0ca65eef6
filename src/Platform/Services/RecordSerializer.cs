/*
 * Builds JSON text from an object by reflection, without needing any attributes on its type.
 * ToJson starts at the root, then AppendRecord and AppendValue call each other for nested records
 * and lists, sharing one StringBuilder and passing down a depth that bounds the recursion. Quote
 * escapes names and text, and AnalyticsClient uses it for event names as well.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Swarmhold.Platform.Services;

/// <summary>Public instance fields of a record, in declaration order, as compact JSON.</summary>
public static class RecordSerializer
{
    public static string ToJson(object record)
    {
        var sb = new StringBuilder(128);
        AppendRecord(sb, record, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The root is at depth 0 and its fields at 1. A list or object met at depth 16 is written as
    /// its quoted ToString text, so an object that refers to itself still ends.
    /// </summary>
    private const int MaxDepth = 16;

    private static void AppendRecord(StringBuilder sb, object record, int depth)
    {
        sb.Append('{');
        bool first = true;
        foreach (var field in FieldsInOrder(record.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(Quote(field.Name)).Append(':');
            AppendValue(sb, field.GetValue(record), depth + 1);
        }
        sb.Append('}');
    }

    /// <summary>Base-class fields first, then each class's own fields in the order they are written.</summary>
    private static List<FieldInfo> FieldsInOrder(Type type)
    {
        var chain = new List<Type>();
        // Walks from the type up to its last base before object or ValueType; the reversal then
        // puts the base first.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // DeclaredOnly keeps an inherited field from being listed again for each derived
            // class.
            var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Reflection promises no order for GetFields, so the metadata token supplies the
            // written order within one type.
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            fields.AddRange(own);
        }
        return fields;
    }

    private static void AppendValue(StringBuilder sb, object? value, int depth)
    {
        // Case order matters: a string is also an IEnumerable and would otherwise come out as a
        // list of characters.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append(Quote(s)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case char c: sb.Append(Quote(c.ToString())); break;
            // Enums are written as numbers, so LogLevel.Warning becomes 1; reordering an enum's
            // members changes the output.
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case int or long or short or byte or sbyte or ushort or uint or ulong:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            // JSON has no NaN or infinity, hence null. The invariant culture keeps the decimal
            // point a dot.
            case float f: sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); break;
            case System.Collections.IEnumerable list when depth < MaxDepth:
            {
                sb.Append('[');
                bool first = true;
                foreach (var item in list)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    AppendValue(sb, item, depth + 1);
                }
                sb.Append(']');
                break;
            }
            default:
                // A type with public instance fields becomes a nested object, so a Vector3 gives
                // X, Y and Z. One without them, such as Guid, falls to its quoted ToString text.
                if (depth < MaxDepth && value.GetType() is { IsPrimitive: false } t && (t.IsClass || t.IsValueType)
                    && t.GetFields(BindingFlags.Instance | BindingFlags.Public).Length > 0)
                    AppendRecord(sb, value, depth);
                else
                    sb.Append(Quote(value.ToString() ?? ""));
                break;
        }
    }

    /// <summary>A JSON string literal with the standard escapes.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2);
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
