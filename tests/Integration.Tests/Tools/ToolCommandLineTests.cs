/*
 * Runs the built executables as separate dotnet processes and checks what they print and how they
 * exit. One theory feeds each tool a command line and compares exit code and message; the other
 * walks an executable's System.CommandLine definition and asks for help on the root and each
 * subcommand, so an option missing from the help text fails. Both go through Run, which starts the
 * DLL in a temporary folder and captures both streams. The DLLs must be built before the tests
 * run.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.RegularExpressions;
using TestSupport;

namespace Integration.Tests.Tools;

/// <summary>
/// The executables' answers to --help and to bad command lines: usage and 0, or one line and a non-zero code, never a
/// stack trace; and the help of each lists every option its parser knows.
/// </summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Each row holds the tool, its arguments, the exit code and a fragment of the expected output.
    /// {file} becomes the path of an existing empty file, so {file}/nothing can never be a folder;
    /// {busy} becomes a port already in use. Rejected options give 2 and failures while doing the
    /// work mostly 1, but DevServer also answers 2 for a missing path, and 1 for a module file that
    /// exists but cannot be loaded.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "PackTool", "--help", 0, "PackTool [command] [options]" },
        { "PackTool", "keygen --help", 0, "PackTool keygen [options]" },
        { "PackTool", "nope", 2, "PackTool: unknown command 'nope'" },
        { "PackTool", "build --content c --out o --version v --xor-key zz", 2, "--xor-key must be a byte" },
        { "PackTool", "build --content c --out o --version v --colour red", 2, "unknown option '--colour'" },
        { "PackTool", "build --content {file}/nothing --out o --version v", 1, "Content folder {file}/nothing does not exist." },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --concurrency x", 2, "--concurrency must be a whole number of at least 1" },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --concurrency 0", 2, "--concurrency must be a whole number of at least 1" },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --retries -1", 2, "--retries must be a whole number of at least 0" },
        { "PackTool", "download --remote notaurl --cache c --version v", 2, "--remote needs an http:// or https:// URL of the content-server folder, e.g. http://" },
        { "PackTool", "sign --key k", 2, "FILE is missing" },
        { "PackTool", "keygen --out {file}/keys", 1, "cannot write the key pair" },
        { "PackTool", "gen-skins --colour", 2, "unknown option '--colour'" },
        { "PackTool", "sample-content --content {file}/.. --game-logic {file} --modules {file}/.. --out {file}/../out --work {file}/../work", 1, "AOTGenericReferences.txt is missing" },
        { "DevServer", "--help", 0, "DevServer [options]" },
        { "DevServer", "--game extra", 2, "unexpected argument 'extra'" },
        { "DevServer", "--game --colour", 2, "unknown option '--colour'" },
        { "DevServer", "--game --urls", 2, "--urls needs a value" },
        { "DevServer", "--game --urls http://10.0.0.1:80", 2, "--urls must be one loopback http:// address" },
        { "DevServer", "--game --urls http://127.0.0.1:99999", 2, "--urls must be one loopback http:// address" },
        { "DevServer", "--game --parent-pid me", 2, "--parent-pid needs a process id" },
        { "DevServer", "--content {file}/missing", 2, "does not exist" },
        { "DevServer", "", 2, "nothing to serve" },
        { "DevServer", "--content {file}/.. --server-module {file}", 2, "--server-module needs --game" },
        { "DevServer", "--game --server-module {file}/none.dll", 2, "--server-module file {file}/none.dll does not exist" },
        { "DevServer", "--game --server-module {file}", 1, "DevServer: server module {file} cannot be loaded" },
        { "DevServer", "--game --urls http://127.0.0.1:{busy}", 1, "cannot listen on" },
        { "tests/WindowShots", "--help", 0, "WindowShots [command] [options]" },
        { "tests/WindowShots", "--colour out", 2, "unknown option '--colour'" },
        { "tests/WindowShots", "", 2, "no command given" },
        { "tests/WindowShots", "patch out http://127.0.0.1:9", 2, "BUILTIN is missing" },
        { "bench/Benchmarks", "--help", 0, "Benchmarks [command] [options]" },
        { "bench/Benchmarks", "--colour", 2, "Option 'colour' is unknown." },
        { "bench/Benchmarks", "--startup --runs x", 2, "--runs needs a positive whole number, got 'x'" },
        { "bench/Benchmarks", "--render --bogus", 2, "unknown option '--bogus'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tool_answers_help_and_bad_input_with_one_clear_line(string tool, string arguments, int exitCode, string expected)
    {
        using var dir = new TempDir("toolargs");
        var file = dir.Combine("a-file");
        File.WriteAllText(file, "");
        // Holds its port until the test ends, so DevServer cannot bind to it. Start must come
        // before the port is read, because port 0 is replaced by a real one only then.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        // Placeholders are filled before the split, so neither a row nor the temporary path may
        // contain a space. "build --content {file}/nothing --out o --version v" becomes seven
        // arguments, and an empty string becomes none.
        var args = arguments.Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{busy}", ((IPEndPoint)busy.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // A bare name is one of tools/; a path names the project folder.
        var dll = tool.Split('/') is [var folder, var name] ? RepoPaths.BuiltDll(folder, name) : RepoPaths.ToolDll(tool);
        var (code, stdout, stderr) = Run(dll, args, dir.Path);

        Assert.True(code == exitCode, $"exit {code}, expected {exitCode}\nstdout: {stdout}\nstderr: {stderr}");
        // Help belongs on stdout and errors on stderr; a message on the wrong stream fails here.
        var output = exitCode == 0 ? stdout : stderr;
        Assert.Contains(expected.Replace("{file}", file, StringComparison.Ordinal), output, StringComparison.Ordinal);
        if (exitCode != 0)
        {
            // Blank lines are dropped before counting, so a trailing newline does no harm, but a
            // second line of text fails.
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        }
    }

    /// <summary>Each executable's definitions: the client's and PackTool's from their types, the others' from their built assemblies.</summary>
    public static TheoryData<string> Executables => ["src/Game.Desktop", "PackTool", "DevServer", "tests/WindowShots", "bench/Benchmarks"];

    [Theory]
    [MemberData(nameof(Executables))]
    public void The_help_lists_every_option_and_command_the_parser_knows(string executable)
    {
        // The default arm serves bench/Benchmarks. A new entry in Executables needs its own arm,
        // or it would be compared with the Benchmarks definition.
        var (dll, command) = executable switch
        {
            "src/Game.Desktop" => (RepoPaths.ClientDll, Game.Desktop.ClientCommandLine.Command),
            "PackTool" => (RepoPaths.ToolDll("PackTool"), PackTool.PackToolCommandLine.Create()),
            "DevServer" => Definitions(RepoPaths.ToolDll("DevServer"), "DevServer.DevServerOptions"),
            "tests/WindowShots" => Definitions(RepoPaths.BuiltDll("tests", "WindowShots"), "WindowShots.ShotCommandLine"),
            _ => Definitions(RepoPaths.BuiltDll("bench", "Benchmarks"), "Benchmarks.BenchCommandLine"),
        };
        using var dir = new TempDir("toolhelp");
        var commands = Commands(command, []).ToList();
        // Each help call is a process start, so they run in parallel. Results may come back in any
        // order, which is why each command travels with its own help.
        var helps = commands.AsParallel().Select(c => (c.Command, Help: Run(dll, [.. c.Path, "--help"], dir.Path))).ToList();

        foreach (var (shown, help) in helps)
        {
            Assert.True(help.Code == 0, $"{executable} {shown.Name} --help: exit {help.Code}\n{help.Stderr}");
            // Names come straight from the definition with no filter, so a hidden option would
            // have to appear too. Arguments are looked up in angle brackets, as in <FILE>.
            var names = shown.Options.Select(o => o.Name).Concat(shown.Subcommands.Select(c => c.Name)).Concat(shown.Arguments.Select(a => $"<{a.Name}>"));
            foreach (var name in names)
            {
                // The lookarounds demand a whole name: "--out" is not satisfied by "--out-dir" or
                // "--output", because a word character or dash may not follow it.
                Assert.True(Regex.IsMatch(help.Stdout, $"(?<![\\w-]){Regex.Escape(name)}(?![\\w-])"), $"{executable} {shown.Name} --help does not show {name}:\n{help.Stdout}");
            }
        }
        // A definition without options would give the loop little to check; this proves the root
        // has at least its help option.
        Assert.Contains(command.Options, o => o.Name == "--help");
    }

    /// <summary>
    /// Reads the definition by reflection, calling the type's public static Create without
    /// arguments. The cast holds only if the loaded assembly uses the same System.CommandLine
    /// assembly as this test. A wrong type name fails at once through throwOnError.
    /// </summary>
    private static (string Dll, Command Command) Definitions(string dll, string type) =>
        (dll, (Command)Assembly.LoadFrom(dll).GetType(type, throwOnError: true)!.GetMethod("Create")!.Invoke(null, null)!);

    /// <summary>
    /// Yields the command itself first, then its subcommands depth first, each with the words that
    /// reach it: the root has an empty path, and keygen below it has ["keygen"].
    /// </summary>
    private static IEnumerable<(Command Command, string[] Path)> Commands(Command command, string[] path) =>
        command.Subcommands.SelectMany(c => Commands(c, [.. path, c.Name])).Prepend((command, path));

    /// <summary>
    /// Relative paths in the arguments, such as "--out o", resolve against workingDirectory, so
    /// stray output lands in the caller's temporary folder.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string dll, string[] args, string workingDirectory)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing and run into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A tool that wrongly accepts its arguments and starts serving would never exit. It is
        // killed with its children, so nothing outlives the test, and the exception fails the
        // case.
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not end within 30 s (it should not have started serving).");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
