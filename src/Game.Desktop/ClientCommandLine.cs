using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using CommandLineSupport;
using Game.Desktop.Flow;

namespace Game.Desktop;

/// <summary>The client's command line: the window's options and the patch flow's, parsed and explained from one definition.</summary>
public static class ClientCommandLine
{
    public const string NAME = "Game.Desktop";

    /// <summary>Built once: a handful of plain objects, no reflection, so it costs the start-up next to nothing.</summary>
    public static Command Command { get; } = Create();

    /// <summary>Both parts of a command line, or false with its first mistake in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out DesktopOptions? desktop, [NotNullWhen(true)] out PatchFlowOptions? flow, out string error)
    {
        var result = CommandLines.Parse(Command, args);
        if (CommandLines.FirstError(result) is { } fault)
        {
            (desktop, flow, error) = (null, null, fault);
            return false;
        }
        return TryRead(result, out desktop, out flow, out error);
    }

    /// <summary>Both parts of a parse without faults, or false with the first mistake in <paramref name="error"/>.</summary>
    public static bool TryRead(ParseResult result, [NotNullWhen(true)] out DesktopOptions? desktop, [NotNullWhen(true)] out PatchFlowOptions? flow, out string error)
    {
        flow = PatchFlowOptions.Read(result, out error);
        desktop = flow == null ? null : DesktopOptions.Read(result, out error);
        return desktop != null;
    }

    private static Command Create()
    {
        var command = CommandLines.Root(NAME, "The game client. Without options it starts a local DevServer over the sample content and runs the patch flow against it.");
        foreach (var option in DesktopOptions.Definitions.Concat(PatchFlowOptions.Definitions))
        {
            command.Options.Add(option);
        }
        return command;
    }
}
