using System.CommandLine;
using System.CommandLine.Parsing;

namespace Swarmhold.Desktop.Cli;

/// <summary>
/// What is wrong with a command line, one sentence each: values that did not read, an option
/// given twice, an option the command does not take (after its name or before it), stray words.
/// </summary>
internal static class ArgumentProblems
{
    public static List<string> Of(ParseResult parsed)
    {
        var problems = new List<string>();
        var command = parsed.CommandResult.Command;
        var repeated = new HashSet<Option>();
        foreach (var error in parsed.Errors)
        {
            if (error.SymbolResult is OptionResult o && o.IdentifierTokenCount > 1 && OptionKinds.IsSingleValue(o.Option))
            {
                if (repeated.Add(o.Option)) problems.Add($"{o.Option.Name} is given {o.IdentifierTokenCount} times; give it once.");
                continue;
            }
            // Stray words are told below, with what they might have meant.
            if (error.SymbolResult is CommandResult && IsAboutUnmatched(error.Message, parsed.UnmatchedTokens)) continue;
            Add(problems, error.Message);
        }

        // Options before the command's name belong to the game in a window; the command must take them too.
        if (parsed.CommandResult != parsed.RootCommandResult)
            foreach (var child in parsed.RootCommandResult.Children)
                if (child is OptionResult { IdentifierTokenCount: > 0 } given && !command.Options.Contains(given.Option))
                    Add(problems, NotTaken(command, given.Option.Name));

        foreach (var token in parsed.UnmatchedTokens)
        {
            if (token.StartsWith('-'))
            {
                var name = token.Split('=', 2)[0];
                Add(problems, IsKnown(parsed.RootCommandResult.Command, name) ? NotTaken(command, name) : $"unknown option {name}.");
            }
            else if (command is RootCommand)
                Add(problems, $"unknown command '{token}' (the commands are {Names(command)}).");
            else
                Add(problems, $"{command.Name} does not take '{token}'.");
        }
        return problems;
    }

    /// <summary>The help line to suggest after the problems.</summary>
    public static string HelpHint(ParseResult parsed) =>
        parsed.CommandResult.Command is RootCommand ? "Try 'swarmhold --help'." : $"Try 'swarmhold {parsed.CommandResult.Command.Name} --help'.";

    private static string NotTaken(Command command, string option) =>
        $"{(command is RootCommand ? "the game in a window (no command)" : command.Name)} does not take {option}.";

    private static bool IsAboutUnmatched(string message, IReadOnlyList<string> unmatched)
    {
        foreach (var token in unmatched)
            if (message.Contains($"'{token}'", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>An option of any command, visible or not.</summary>
    private static bool IsKnown(Command command, string name)
    {
        foreach (var o in command.Options)
            if (o.Name == name || o.Aliases.Contains(name)) return true;
        foreach (var sub in command.Subcommands)
            if (IsKnown(sub, name)) return true;
        return false;
    }

    private static string Names(Command root)
    {
        var names = new List<string>();
        foreach (var sub in root.Subcommands)
            if (!sub.Hidden) names.Add(sub.Name);
        return string.Join(", ", names);
    }

    private static void Add(List<string> problems, string message)
    {
        if (!problems.Contains(message)) problems.Add(message);
    }
}
