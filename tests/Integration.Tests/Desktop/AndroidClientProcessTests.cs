/*
 * Runs the built client as a child process with Android options and judges it by its printed lines
 * and exit code. The successful run writes an SDK file, waits for the expected lines, then checks
 * the collected output for content and order. The other two tests expect the client to exit by
 * itself, with code 64 for bad options and code 1 for an SDK file it cannot accept.
 */
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>The desktop client as an Android player: the Android adapter against the simulated SDK of a given file.</summary>
public sealed class AndroidClientProcessTests
{
    /// <summary>
    /// Limits each wait on its own; the four waits of the full run may add up to 480 s.
    /// </summary>
    private static readonly TimeSpan _flowTimeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void An_android_run_starts_the_adapter_logs_in_with_the_uid_of_the_sdk_file_and_reaches_the_game_logic()
    {
        using var data = new TempDir("androidclient");
        var sdk = data.Combine("sdk.json");
        // The uid and token are distinctive so that a text search is conclusive: the uid must come
        // out in the log, the token must not.
        File.WriteAllText(sdk, """
            { "start": { "pid": "60007", "adStatus": "false", "delay": 0.2 },
              "login": { "uid": "process-uid-4242", "token": "never-logged-9d1e", "pid": "60007", "unionid": "wx-union-1", "openid": "oid-7", "delay": 0.4 } }
            """);
        // Declared after the folder, so it is disposed first and the client is gone before its
        // data directory is removed.
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, "--platform", "android", "--android-sdk", sdk, "--headless", "--unattended", "--data-dir", data.Combine("data")]);

        client.WaitForLine(l => l == "Android init-------------------", _flowTimeout, "the Android adapter's start");
        client.WaitForLine(l => l.StartsWith("[GameLogic] running", StringComparison.Ordinal), _flowTimeout, "the game logic running");
        client.WaitForLine(l => l == "login callback called1 uid=process-uid-4242", _flowTimeout, "the login callback with the SDK's uid");
        client.WaitForLine(l => l == "[GameLogic] platform account process-uid-4242", _flowTimeout, "the game logic's account");

        // Taken after the four waits, so the lines compared below are present. Otherwise IndexOf
        // could return -1 and an order check might pass for a line that was never printed.
        var output = client.Output;
        Assert.Contains("Patch flow: content server http://127.0.0.1:", output);
        Assert.Contains("platform Android.", output);
        Assert.Contains("pid=======60007", output);
        Assert.Contains("wedata--true---------", output);
        Assert.Contains("[SimulatedSDK] RequestLogin()", output);
        Assert.DoesNotContain("never-logged-9d1e", output);
        // The adapter starts before the patch flow goes on, and the login follows the game logic's start.
        Assert.True(output.IndexOf("Android init---", StringComparison.Ordinal) < output.IndexOf("[GameLogic] running", StringComparison.Ordinal));
        Assert.True(output.IndexOf("[GameLogic] running", StringComparison.Ordinal) < output.IndexOf("login callback called1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Attribute arguments must be constants, so "SDK" stands for the path of a file created at run
    /// time. That file exists in the second case, which leaves the platform as the only thing to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--android-sdk", "/nonexistent/sdk.json", "--platform", "android" }, "--android-sdk needs an existing JSON file")]
    [InlineData(new[] { "--android-sdk", "SDK", "--platform", "linux" }, "--android-sdk goes with --platform android.")]
    public void Bad_android_options_are_refused_with_one_line(string[] args, string message)
    {
        using var data = new TempDir("androidoptions");
        File.WriteAllText(data.Combine("sdk.json"), "{}");
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, .. args.Select(a => a == "SDK" ? data.Combine("sdk.json") : a), "--headless"]);

        Assert.True(client.WaitForExit(TimeSpan.FromSeconds(30)), "the client did not exit");
        Assert.Equal(64, client.ExitCode);
        Assert.Contains("Game.Desktop: " + message, client.Output);
        // .NET stack trace lines begin with this text, so its absence shows that the user gets a
        // message and not a trace.
        Assert.DoesNotContain("   at ", client.Output);
    }

    [Fact]
    public void A_malformed_sdk_file_stops_the_client_before_anything_starts()
    {
        using var data = new TempDir("androidbadsdk");
        var sdk = data.Combine("sdk.json");
        // The JSON itself is well formed; only the answer value is outside the two accepted words,
        // so the refusal comes from checking values and not from parsing.
        File.WriteAllText(sdk, """{ "showAd": [ { "answer": "sometimes" } ] }""");
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, "--platform", "android", "--android-sdk", sdk, "--headless", "--data-dir", data.Combine("data")]);

        Assert.True(client.WaitForExit(TimeSpan.FromSeconds(30)), "the client did not exit");
        Assert.Equal(1, client.ExitCode);
        Assert.Contains("Start-up failed: simulated SDK file " + sdk + ": showAd.answer must be \"reward\" or \"error\" (got \"sometimes\")", client.Output);
        // Shows that the file is checked before the local content server is announced.
        Assert.DoesNotContain("Local content server", client.Output);
    }
}
