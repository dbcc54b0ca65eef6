using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Swarmhold.Desktop.Cli;

/// <summary>
/// Options by the kind of value they take. Each reads its own value, so a bad one gets a message
/// in the player's words ("a whole number"), never the name of a type.
/// </summary>
internal static class OptionKinds
{
    public static Option<bool> Flag(string name, string? description = null) =>
        new(name) { Description = description, Hidden = description is null };

    public static Option<string?> Text(string name, string helpName, string description, string what)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{name} needs {what}.");
        });
        return option;
    }

    /// <summary>A number (decimals allowed) that <paramref name="isValid"/> accepts; <paramref name="rule"/> says which.</summary>
    public static Option<float> Number(string name, string helpName, string description, float defaultValue, Func<float, bool> isValid, string rule) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
                    r.AddError($"{name} takes a number, not '{text}'.");
                else if (!isValid(value)) r.AddError($"{name} {rule} (got {text}).");
                return value;
            },
        };

    public static Option<int> WholeNumber(string name, string helpName, string description, int defaultValue, int min, int max = int.MaxValue) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r => ReadWhole(r, name, min, max) ?? defaultValue,
        };

    /// <summary>A whole number that may be left out (no default).</summary>
    public static Option<int?> OptionalWholeNumber(string name, string helpName, string description) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => ReadWhole(r, name, int.MinValue, int.MaxValue),
        };

    public static Option<string?> Choice(string name, string description, params string[] choices)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = string.Join('|', choices) };
        option.Validators.Add(r =>
        {
            foreach (var token in r.Tokens)
                if (Array.IndexOf(choices, token.Value) < 0)
                    r.AddError($"{name} takes {Either(choices)}, not '{token.Value}'.");
        });
        return option;
    }

    /// <summary>A flag that may name one of <paramref name="choices"/>: `--autopilot` or `--autopilot novice`.</summary>
    public static Option<string?> FlagOrChoice(string name, string description, params string[] choices)
    {
        var option = Choice(name, description, choices);
        option.Arity = ArgumentArity.ZeroOrOne;
        return option;
    }

    /// <summary>Any number of values, after one option or repeated: `--levels 2 crossroads`.</summary>
    public static Option<string[]> List(string name, string helpName, string description) =>
        new(name) { Description = description, HelpName = helpName, AllowMultipleArgumentsPerToken = true };

    /// <summary>True for an option that takes exactly one value, so giving it twice is a mistake.</summary>
    public static bool IsSingleValue(Option option) =>
        option.Arity.MaximumNumberOfValues == 1 && option.ValueType != typeof(bool);

    private static int? ReadWhole(ArgumentResult r, string name, int min, int max)
    {
        var text = r.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            r.AddError($"{name} takes a whole number, not '{text}'.");
            return null;
        }
        if (value < min || value > max)
        {
            r.AddError(max == int.MaxValue ? $"{name} must be at least {min} (got {text})." : $"{name} must be {min} to {max} (got {text}).");
            return null;
        }
        return value;
    }

    private static string Either(string[] choices) =>
        choices.Length == 1 ? choices[0] : string.Join(", ", choices[..^1]) + " or " + choices[^1];
}
