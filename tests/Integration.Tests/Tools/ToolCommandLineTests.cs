/*
 * Runs the built command-line tools as separate processes and checks what a user would see: exit
 * code, output stream and wording. Each row of Cases becomes one test, which fills in the
 * placeholders, finds the tool's assembly and hands it to Run. Run returns the exit code with both
 * captured streams, or throws if the process does not end in time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TestSupport;

namespace Integration.Tests.Tools;

/// <summary>The tools' answers to --help and to bad command lines: usage and 0, or one line and a non-zero code, never a stack trace.</summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Each row holds the tool, its argument line, the exit code and a fragment the output must
    /// contain. In these rows 2 goes with a command line the tool rejects, and 1 with a well-formed
    /// one whose work fails, such as an unwritable folder or a taken port. Arguments are split at
    /// spaces, so a single argument cannot contain one.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "PackTool", "--help", 0, "usage: PackTool build" },
        { "PackTool", "keygen --help", 0, "usage: PackTool keygen --out DIR" },
        { "PackTool", "nope", 2, "PackTool: unknown command 'nope'" },
        { "PackTool", "build --content c --out o --version v --xor-key zz", 2, "--xor-key must be a byte" },
        { "PackTool", "build --content c --out o --version v --colour red", 2, "unknown argument '--colour'" },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --concurrency x", 2, "--concurrency must be a whole number of at least 1" },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --concurrency 0", 2, "--concurrency must be a whole number of at least 1" },
        { "PackTool", "download --remote http://127.0.0.1:9 --cache c --version v --retries -1", 2, "--retries must be a whole number of at least 0" },
        { "PackTool", "keygen --out {file}/keys", 1, "cannot write the key pair" },
        { "PackTool", "gen-skins --colour", 2, "unknown argument '--colour'" },
        { "DevServer", "--help", 0, "usage: DevServer" },
        { "DevServer", "--game extra", 2, "unexpected argument 'extra'" },
        { "DevServer", "--game --colour", 2, "unknown option '--colour'" },
        { "DevServer", "--game --urls", 2, "--urls needs a value" },
        { "DevServer", "--game --urls http://10.0.0.1:80", 2, "--urls must be one loopback http:// address" },
        { "DevServer", "--game --urls http://127.0.0.1:99999", 2, "--urls must be one loopback http:// address" },
        { "DevServer", "--game --parent-pid me", 2, "--parent-pid needs a process id" },
        { "DevServer", "--content {file}/missing", 2, "does not exist" },
        { "DevServer", "", 2, "nothing to serve" },
        { "DevServer", "--game --urls http://127.0.0.1:{busy}", 1, "cannot listen on" },
        { "tests/WindowShots", "--help", 0, "usage: WindowShots" },
        { "tests/WindowShots", "--colour out", 2, "unknown scenario or missing output folder" },
        { "tests/WindowShots", "", 2, "no scenario given" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tool_answers_help_and_bad_input_with_one_clear_line(string tool, string arguments, int exitCode, string expected)
    {
        using var dir = new TempDir("toolargs");
        // An ordinary file, so a path below it such as {file}/keys can neither exist nor be
        // created.
        var file = dir.Combine("a-file");
        File.WriteAllText(file, "");
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        // The port is assigned only on Start, so this must precede reading it below. The listener
        // holds the port until the test ends, which makes the tool's own attempt to listen there
        // fail.
        busy.Start();
        var args = arguments.Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{busy}", ((IPEndPoint)busy.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // A bare name is one of tools/; a path names the project folder.
        var dll = tool.Split('/') is [var folder, var name] ? RepoPaths.BuiltDll(folder, name) : RepoPaths.ToolDll(tool);
        // The temporary folder is the working directory, so relative arguments such as "--out o"
        // resolve inside it and not in the test output.
        var (code, stdout, stderr) = Run(dll, args, dir.Path);

        Assert.True(code == exitCode, $"exit {code}, expected {exitCode}\nstdout: {stdout}\nstderr: {stderr}");
        // The stream matters as well: usage has to be on stdout, an error message on stderr.
        var output = exitCode == 0 ? stdout : stderr;
        Assert.Contains(expected, output, StringComparison.Ordinal);
        if (exitCode != 0)
        {
            // Exactly one non-empty line is allowed, so a message followed by usage text fails
            // too.
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // .NET starts each stack frame line with this indented "at".
            Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        }
    }

    private static (int Code, string Stdout, string Stderr) Run(string dll, string[] args, string workingDirectory)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // The assembly path goes first; dotnet passes what follows it to the program. ArgumentList
        // hands over each entry as one argument, with no quoting needed.
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Guards against a bad command line being accepted, for instance a server that starts
        // serving and would run on.
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // Takes child processes along, so that nothing outlives the failed test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not end within 30 s (it should not have started serving).");
        }
        // The reads finish when the streams reach their end, so these calls yield the complete
        // text.
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
