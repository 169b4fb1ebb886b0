using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>
/// The README's client command as a process, from a copy of the output folder outside the checkout: the default run
/// end to end with the sample content its build put beside it, then a graceful stop that takes its server along.
/// </summary>
public sealed partial class DesktopClientProcessTests
{
    private static readonly TimeSpan _flowTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan _stopTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_default_run_patches_into_a_given_data_folder_runs_the_game_logic_and_stops_with_its_server_on_SIGTERM()
    {
        using var data = new TempDir("clientdata");
        using var copy = new TempDir("clientcopy");
        CopyTree(Path.GetDirectoryName(RepoPaths.ClientDll)!, copy.Path);
        var log = data.Combine("client.log");
        using var client = DotnetProcess.Start([copy.Combine("Game.Desktop.dll"), "--headless", "--unattended", "--data-dir", data.Path, "--log", log],
            workingDirectory: data.Path);

        client.WaitForLine(l => l.Contains("[GameLogic] running", StringComparison.Ordinal), _flowTimeout, "the game logic running");
        // After login the game server tells the game logic which red dots to show.
        client.WaitForLine(l => l.Contains("[GameLogic] red dots 1,2", StringComparison.Ordinal), _flowTimeout, "the server's red dots");

        // The console has every line by now; the log file is checked once the client has closed it.
        var text = client.Output;
        var server = ServerLine().Match(text);
        Assert.True(server.Success, "no content server line in the output:\n" + text);
        Assert.Contains($"serves {copy.Combine("SampleContent", "cdn")}.", text);
        var port = new Uri(server.Groups["url"].Value).Port;
        var serverPid = int.Parse(server.Groups["pid"].Value);
        string[] flow = ["RemoteConfig: ", "[unattended] message box \"检测到更新（文件数 ", "[unattended] pressing OK on \"检测到更新（文件数 ",
            "LoadMetadataForAOTAssembly:", "[GameLogic] running"];
        Assert.All(flow, line => Assert.Contains(line, text));
        // The cache went where the command line said, not into the user's data folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data.Path, "AssetCache"), "*", SearchOption.AllDirectories));
        Assert.True(Answers(port), "the content server does not answer while the client runs");

        client.Terminate();

        Assert.True(client.WaitForExit(_stopTimeout), "the client did not stop on SIGTERM:\n" + client.Output);
        Assert.Equal(0, client.ExitCode);
        var written = File.ReadAllText(log);
        Assert.All(flow.Append("SIGTERM received: shutting down.").Append("DevServer stopped."), line => Assert.Contains(line, written));
        Assert.Matches(ServerLine(), written);
        // The game logic's quit listener ran while the asset system still stood, and it was shut down after.
        var quit = written.IndexOf("[GameLogic] application quit; asset system up: True", StringComparison.Ordinal);
        Assert.True(quit >= 0 && quit < written.IndexOf("AssetPackageManager destroyed.", StringComparison.Ordinal), written);
        Assert.False(IsRunning(serverPid), $"the DevServer (process {serverPid}) outlived the client");
        Assert.False(Answers(port), "the content server still answers after the client stopped");
    }

    [GeneratedRegex(@"Local content server (?<url>http://\S+) \(process (?<pid>\d+)\)")]
    private static partial Regex ServerLine();

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static bool Answers(int port)
    {
        using var tcp = new TcpClient();
        try
        {
            tcp.Connect("127.0.0.1", port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
