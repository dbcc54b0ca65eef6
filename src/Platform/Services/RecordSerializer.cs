using System.Globalization;
using System.Reflection;
using System.Text;

namespace Swarmhold.Platform;

/// <summary>Public instance fields of a record, in declaration order, as compact JSON.</summary>
public static class RecordSerializer
{
    public static string ToJson(object record)
    {
        var sb = new StringBuilder(128);
        sb.Append('{');
        bool first = true;
        foreach (var field in FieldsInOrder(record.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(Quote(field.Name)).Append(':');
            AppendValue(sb, field.GetValue(record));
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static IEnumerable<FieldInfo> FieldsInOrder(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken);

    private static void AppendValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append(Quote(s)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int or long or short or byte: sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            default: sb.Append(Quote(value.ToString() ?? "")); break;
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
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
