/*
 * Builds the benchmark program's command tree and runs the BenchmarkDotNet side of it. Create
 * returns a root command whose own action is RunSuites, plus four subcommands that each call one
 * window benchmark's Run and pass its result on as the exit code. RunSuites checks the raw tokens
 * with BenchmarkDotNet's parser first and starts the switcher only when they parse. Bad input
 * there ends in a one-line error and EXIT_USAGE.
 */
using System.CommandLine;
using BenchmarkDotNet.ConsoleArguments;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using CommandLineSupport;

namespace Benchmarks;

/// <summary>
/// The window suites are commands of their own (they time frames or processes themselves); without one, the command
/// line goes to BenchmarkDotNet as it stands, after its own parser has checked it.
/// </summary>
public static class BenchCommandLine
{
    public const int EXIT_USAGE = 2;

    public static Command Create()
    {
        // Neither this option's value nor the one of --job is read here. RunSuites forwards the
        // tokens as typed, so declaring the two only shapes help and parsing. OneOrMore lets one
        // --filter take several globs.
        var filter = new Option<string[]>("--filter") { Description = "BenchmarkDotNet suites to run, by glob (e.g. '*' or '*Tween*')", HelpName = "GLOB", Arity = ArgumentArity.OneOrMore };
        var job = CommandLines.Text("--job", "JOB", "BenchmarkDotNet job: dry, short, medium, long or default");
        var root = CommandLines.Root("Benchmarks", "BenchmarkDotNet suites (--filter, --job and any other BenchmarkDotNet option) and the window benchmarks, "
            + "each measured against a baseline in the same run.");
        root.Options.Add(filter);
        root.Options.Add(job);
        // BenchmarkDotNet's other options are its own to check.
        root.TreatUnmatchedTokensAsErrors = false;
        root.SetAction(RunSuites);

        var renderFrames = Frames(Render.RenderBenchmark.DEFAULT_FRAMES);
        // The name starts with dashes but this is a subcommand, so "--render --frames 500" parses
        // --frames as an option of this command, not of the root.
        var render = new Command("--render", "frames per second of the engine's UI renderer against raw raylib (needs a display)") { renderFrames };
        // Without --frames GetNumber gives null and the constant applies. The help text prints the
        // same constant, so keep the two in step.
        render.SetAction(r => Render.RenderBenchmark.Run(r.GetNumber(renderFrames) ?? Render.RenderBenchmark.DEFAULT_FRAMES));

        var runs = CommandLines.WholeNumber("--runs", "N", $"timed runs of each program (default: {Startup.StartupBenchmark.DEFAULT_RUNS})", 1,
            static text => $"--runs needs a positive whole number, got '{text}'");
        var startup = new Command("--startup", "process start to the client's first patch-window frame against a raw raylib window (needs a display)") { runs };
        startup.SetAction(r => Startup.StartupBenchmark.Run(r.GetNumber(runs) ?? Startup.StartupBenchmark.DEFAULT_RUNS));

        var tourFrames = Frames(Tour.TourAllocationBenchmark.DEFAULT_FRAMES);
        var tour = new Command("--tour-alloc", "managed bytes per steady frame on each screen of the sample tour (needs a display)") { tourFrames };
        tour.SetAction(r => Tour.TourAllocationBenchmark.Run(r.GetNumber(tourFrames) ?? Tour.TourAllocationBenchmark.DEFAULT_FRAMES));

        var battleFrames = Frames(Render.RenderBenchmark.DEFAULT_FRAMES);
        // The test comes before GetFullPath because that throws on an empty path or an embedded
        // NUL. A relative name is resolved against the current directory while parsing.
        var screenshot = CommandLines.Parsed("--screenshot", "FILE", "also save the last engine frame as PNG",
            static file => file.Length > 0 && !file.Contains('\0') ? Path.GetFullPath(file) : null, static _ => "--screenshot needs a file name");
        var battle = new Command("--render3d", "the battle screen against raw raylib drawing the same meshes with the same shaders (needs a display)")
        {
            battleFrames, screenshot,
        };
        battle.SetAction(r => Render.BattleRenderBenchmark.Run(r.GetNumber(battleFrames) ?? Render.RenderBenchmark.DEFAULT_FRAMES, r.GetValue(screenshot)));

        root.Subcommands.Add(render);
        root.Subcommands.Add(startup);
        root.Subcommands.Add(tour);
        root.Subcommands.Add(battle);
        return root;
    }

    /// <summary>
    /// Makes a new option on each call, since the fallback shown in the help differs by command.
    /// The fallback is text only; the caller's action applies it.
    /// </summary>
    private static Option<string?> Frames(int fallback) =>
        CommandLines.WholeNumber("--frames", "N", $"frames a round (default: {fallback})", 1, static text => $"--frames needs a positive whole number, got '{text}'");

    private static int RunSuites(ParseResult result)
    {
        // Flattens the line back to plain strings in typed order: "--filter *Tween* --job dry"
        // gives four.
        var args = result.Tokens.Select(t => t.Value).ToArray();
        // A bad option is one line and a non-zero exit; the runner itself would print its help and return 0.
        var log = new AccumulationLogger();
        if (!ConfigParser.Parse(args, log).isSuccess)
        {
            var lines = log.GetLog().Split('\n').Select(l => l.Trim()).ToList();
            // Takes the first non-empty line after the one starting with ERROR, so "ERROR(S):",
            // "", "Option 'x' is unknown." yields the third. Without such a header the last
            // non-empty line serves, and an empty log falls through to the fixed text below.
            var error = lines.SkipWhile(l => !l.StartsWith("ERROR", StringComparison.Ordinal)).Skip(1).FirstOrDefault(l => l.Length > 0)
                ?? lines.LastOrDefault(l => l.Length > 0);
            return CommandLines.Fail(result, error ?? "bad command line", EXIT_USAGE);
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchCommandLine).Assembly).Run(args);
        return 0;
    }
}
