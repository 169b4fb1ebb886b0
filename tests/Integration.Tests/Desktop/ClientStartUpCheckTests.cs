/*
 * Starts the desktop client as a child process with one bad setting per test, lets it exit by
 * itself, then checks the exit code and the line it printed. An unusable data folder gives exit
 * code 1, a bad module key file gives 64. The key test writes its file into a temporary folder
 * that is removed when the test ends.
 */
using System.Security.Cryptography;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>Start-up settings the client refuses before any flow runs, each with the line that names the cause.</summary>
public sealed class ClientStartUpCheckTests
{
    private static readonly TimeSpan _exitTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_data_folder_that_takes_no_files_is_refused_at_start()
    {
        // /proc exists but takes no new files, for root too.
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, "--headless", "--data-dir", "/proc"]);

        Assert.True(client.WaitForExit(_exitTimeout), client.Output);
        Assert.Equal(1, client.ExitCode);
        Assert.Contains("Game.Desktop: cannot use the data folder /proc: it is not writable", client.Output, StringComparison.Ordinal);
        // RemoteConfig lines belong to the normal run's flow, so their absence shows the client
        // stopped before it.
        Assert.DoesNotContain("RemoteConfig", client.Output, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadKeys => new()
    {
        { "not a key at all", "it holds no PEM block" },
        { "private", "it holds a PRIVATE KEY, not a PUBLIC KEY" },
        { "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----\n", "it is not an EC public key" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_module_key_file_that_is_no_public_key_is_refused_naming_the_cause(string content, string cause)
    {
        using var dir = new TempDir("badkey");
        var file = dir.Combine("key.pem");
        // "private" is a marker, not file content: it is swapped for a new P-256 key in PKCS#8 PEM
        // form, which is valid PEM under the wrong label.
        if (content == "private")
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            content = key.ExportPkcs8PrivateKeyPem();
        }
        File.WriteAllText(file, content);
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, "--headless", "--data-dir", dir.Combine("data"), "--module-key", file]);

        Assert.True(client.WaitForExit(_exitTimeout), client.Output);
        Assert.Equal(64, client.ExitCode);
        Assert.Contains($"--module-key {file} is not a usable module signing key: {cause}", client.Output, StringComparison.Ordinal);
    }
}
