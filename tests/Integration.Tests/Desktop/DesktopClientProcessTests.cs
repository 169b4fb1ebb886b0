using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>The README's client command as a process: the default run end to end, then a graceful stop that takes its server along.</summary>
public sealed partial class DesktopClientProcessTests
{
    private static readonly TimeSpan _flowTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan _stopTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_default_run_patches_into_a_given_data_folder_runs_the_game_logic_and_stops_with_its_server_on_SIGTERM()
    {
        using var data = new TempDir("clientdata");
        var log = data.Combine("client.log");
        using var client = new ClientProcess("--headless", "--unattended", "--data-dir", data.Path, "--log", log);

        client.WaitForLine(l => l.StartsWith("[GameLogic] running", StringComparison.Ordinal), _flowTimeout, "the game logic running");
        // After login the game server tells the game logic which red dots to show.
        client.WaitForLine(l => l.Contains("[GameLogic] red dots 1,2", StringComparison.Ordinal), _flowTimeout, "the server's red dots");

        // The console gets each line before the log file does: read what the client printed while it runs.
        var text = client.Output;
        var server = ServerLine().Match(text);
        Assert.True(server.Success, "no content server line in the log:\n" + text);
        var port = new Uri(server.Groups["url"].Value).Port;
        var serverPid = int.Parse(server.Groups["pid"].Value);
        Assert.Contains("RemoteConfig: ", text);
        Assert.Contains("[unattended] message box \"检测到更新（文件数 ", text);
        Assert.Contains("[unattended] pressing OK on \"检测到更新（文件数 ", text);
        Assert.Contains("LoadMetadataForAOTAssembly:", text);
        Assert.Contains("[GameLogic] running", text);
        // The cache went where the command line said, not into the user's data folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data.Path, "AssetCache"), "*", SearchOption.AllDirectories));
        Assert.True(Answers(port), "the content server does not answer while the client runs");

        client.Terminate();

        Assert.True(client.WaitForExit(_stopTimeout), "the client did not stop on SIGTERM:\n" + client.Output);
        Assert.Equal(0, client.Process.ExitCode);
        var after = ReadShared(log);
        Assert.Contains("[GameLogic] running", after);
        Assert.Contains("SIGTERM received: shutting down.", after);
        Assert.Contains("DevServer stopped.", after);
        // The game logic's quit listener ran while the asset system still stood, and it was shut down after.
        var quit = after.IndexOf("[GameLogic] application quit; asset system up: True", StringComparison.Ordinal);
        Assert.True(quit >= 0 && quit < after.IndexOf("AssetPackageManager destroyed.", StringComparison.Ordinal), after);
        Assert.False(IsRunning(serverPid), $"the DevServer (process {serverPid}) outlived the client");
        Assert.False(Answers(port), "the content server still answers after the client stopped");
    }

    [GeneratedRegex(@"Local content server (?<url>http://\S+) \(process (?<pid>\d+)\)")]
    private static partial Regex ServerLine();

    /// <summary>The log as written so far; the client keeps it open for appending.</summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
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
