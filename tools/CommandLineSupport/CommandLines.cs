using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CommandLineSupport;

/// <summary>
/// The executables' command lines: one definition per option gives the parser and the help. A run either goes on,
/// prints the help and exits 0, or says its first fault in one line on stderr and exits with the tool's usage code.
/// </summary>
public static class CommandLines
{
    // Plain arguments only: a value starting with '@' is a file name, not a response file; no bundled short options.
    private static readonly ParserConfiguration _configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    // A plain flag instead of the library's help option, whose construction reads its localised texts (about 10 ms
    // of the client's start-up); the library's help action still writes the text.
    private static readonly Option<string?> _help = new("--help", "-h", "-?")
    {
        Description = "show this text",
        Arity = ArgumentArity.Zero,
        Recursive = true,
    };

    /// <summary>A command that answers --help; <paramref name="name"/> is what its usage line calls it.</summary>
    public static Command Root(string name, string description)
    {
        var command = new Command(name, description);
        command.Options.Add(_help);
        return command;
    }

    public static ParseResult Parse(Command command, IReadOnlyList<string> args) => CommandLineParser.Parse(command, args, _configuration);

    /// <summary>
    /// Parses <paramref name="args"/> and runs the chosen command's action, or answers --help or a fault. An exception
    /// the action does not handle stays a crash: it is not turned into a tidy line that would hide it.
    /// </summary>
    public static int Run(Command command, IReadOnlyList<string> args, int usageExitCode)
    {
        var result = Parse(command, args);
        return Answer(result, usageExitCode) ?? result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// <summary>Exit code when the parse asked for the help (printed, 0) or was faulty (one line, <paramref name="usageExitCode"/>); null to run.</summary>
    public static int? Answer(ParseResult result, int usageExitCode)
    {
        if (result.IsSet(_help))
        {
            return new HelpAction().Invoke(result);
        }
        var error = FirstError(result);
        return error == null ? null : Fail(result, error, usageExitCode);
    }

    /// <summary>Writes "COMMAND: error (see --help)" to stderr and returns <paramref name="exitCode"/>.</summary>
    public static int Fail(ParseResult result, string error, int exitCode)
    {
        Console.Error.WriteLine($"{CommandPath(result.CommandResult)}: {error} (see --help)");
        return exitCode;
    }

    /// <summary>The first fault of the command line in the tools' own words, or null when there is none.</summary>
    public static string? FirstError(ParseResult result)
    {
        // A value that is itself an option name means the value was left out ("--log --headless").
        if (OptionResults(result.CommandResult).FirstOrDefault(o => o.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal))) is { } swallowed)
        {
            return $"{swallowed.Option.Name} needs a value";
        }
        // The innermost command decides: a command that passes unknown words on to another parser lets its own go.
        if (result.UnmatchedTokens.Count > 0 && result.CommandResult.Command.TreatUnmatchedTokensAsErrors)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'"
                : result.CommandResult.Command.Subcommands.Count > 0 && !result.CommandResult.Children.Any() ? $"unknown command '{token}'"
                : $"unexpected argument '{token}'";
        }
        if (result.Errors.Count == 0)
        {
            return null;
        }
        var error = result.Errors[0];
        return error.SymbolResult switch
        {
            OptionResult { IdentifierTokenCount: 0 } o => $"{o.Option.Name} is required",
            OptionResult { IdentifierTokenCount: > 1 } o when o.Option.Arity.MaximumNumberOfValues <= 1 => $"{o.Option.Name} is given more than once",
            OptionResult { Tokens.Count: 0 } o when o.Option.Arity.MinimumNumberOfValues > 0 => $"{o.Option.Name} needs a value",
            ArgumentResult { Tokens.Count: 0 } a => $"{a.Argument.HelpName ?? a.Argument.Name} is missing",
            CommandResult { Command.Subcommands.Count: > 0 } => "no command given",
            _ => error.Message,
        };
    }

    // Every option holds text (or another class): the library's generics over value types have no precompiled code,
    // and compiling a few dozen of them cost the client's start-up tens of milliseconds on the main thread.

    /// <summary>An option without a value; <see cref="IsSet"/> says whether it was given.</summary>
    public static Option<string?> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    public static bool IsSet(this ParseResult result, Option flag) => result.GetResult(flag) is not null;

    /// <summary>Marks <paramref name="option"/> as one the command cannot run without.</summary>
    public static T Required<T>(this T option)
        where T : Option
    {
        option.Required = true;
        return option;
    }

    /// <summary>An option with one text value, named <paramref name="helpName"/> in the help.</summary>
    public static Option<string?> Text(string name, string helpName, string description) => new(name) { Description = description, HelpName = helpName };

    /// <summary>
    /// An option whose text <paramref name="parse"/> accepts (the text it keeps, e.g. a full path) or refuses (null),
    /// in the words of <paramref name="complaint"/>.
    /// </summary>
    public static Option<string?> Parsed(string name, string helpName, string description, Func<string, string?> parse, Func<string, string> complaint) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => parse(Value(r)) ?? Refuse(r, complaint),
        };

    /// <summary>A whole number of at least <paramref name="min"/> (digits only), read with <see cref="GetNumber"/>.</summary>
    public static Option<string?> WholeNumber(string name, string helpName, string description, int min, Func<string, string> complaint) =>
        Parsed(name, helpName, description, text => ToNumber(text) >= min ? text : null, complaint);

    public static int? GetNumber(this ParseResult result, Option<string?> wholeNumber) => ToNumber(result.GetValue(wholeNumber));

    private static int? ToNumber(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string? Refuse(ArgumentResult r, Func<string, string> complaint)
    {
        r.AddError(complaint(Value(r)));
        return null;
    }

    private static IEnumerable<OptionResult> OptionResults(CommandResult? command)
    {
        for (; command != null; command = command.Parent as CommandResult)
        {
            foreach (var option in command.Children.OfType<OptionResult>())
            {
                yield return option;
            }
        }
    }

    private static string CommandPath(CommandResult command) =>
        command.Parent is CommandResult parent ? CommandPath(parent) + " " + command.Command.Name : command.Command.Name;
}
