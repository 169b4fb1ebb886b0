/*
 * Runs WXBizDataCrypt over base64 text from three sources: stored openssl vectors looked up by
 * name, arguments that are malformed or empty, and a ciphertext the openssl tool makes during the
 * run. Accepted input is compared with its known plaintext. Refused input goes through
 * AssertIllegalBuffer, which expects the same exception message for each cause and looks for the
 * particular cause in the log.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Core.Diagnostics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Platform;

/// <summary>Decryption against ciphertexts made by openssl (checked in with the script that made them, and made live).</summary>
public sealed class WXBizDataCryptTests
{
    private const string FAILED = "[WXBizDataCrypt] Decryption failed: ";
    /// <summary>
    /// KEY and IV are well-formed, 16 bytes each, so a row that breaks one argument leaves the
    /// others valid.
    /// </summary>
    private const string KEY = "Dx4tPEtaaXiHlqW0w9Lh8A==";
    private const string IV = "ABEiM0RVZneImaq7zN3u/w==";

    /// <summary>
    /// Loaded once for the class; a missing file or a repeated vector name fails here, before a
    /// test body runs.
    /// </summary>
    private static readonly Dictionary<string, Vector> _vectors = JsonSerializer.Deserialize<Vector[]>(
            File.ReadAllText(RepoPaths.Combine("tests", "GameScript.Base.Tests", "Platform", "Fixtures", "wx-vectors.json")),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!
        .ToDictionary(v => v.Name);

    [Theory]
    [InlineData("userinfo")]
    [InlineData("bom-skipped")]
    [InlineData("whole-padding-block")]
    public void Openssl_ciphertexts_decrypt_to_their_plaintext(string name)
    {
        var v = _vectors[name];
        var text = new WXBizDataCrypt(v.Key).DecryptData(v.Data, v.Iv);

        // The plaintext is stored as base64 of its UTF-8 bytes.
        Assert.Equal(Encoding.UTF8.GetString(Convert.FromBase64String(v.Plain!)), text);
        // GetString keeps a byte order mark as U+FEFF, so this check fails even if the expected
        // text carried one too.
        Assert.False(text.StartsWith('\uFEFF'));
    }

    /// <summary>
    /// An empty reason only asks that the log line give some reason.
    /// </summary>
    [Theory]
    [InlineData("key-24-bytes", "[WXBizDataCrypt] Invalid session key length")]
    [InlineData("key-32-bytes", "[WXBizDataCrypt] Invalid session key length")]
    [InlineData("iv-12-bytes", "[WXBizDataCrypt] Invalid iv length 12, 16 expected")]
    [InlineData("bad-padding", "Padding is invalid")]
    [InlineData("not-whole-blocks", "")]
    public void Openssl_vectors_the_scheme_refuses_fail_as_illegal_buffer_with_the_reason_logged(string name, string reason)
    {
        var v = _vectors[name];
        AssertIllegalBuffer(v.Key, v.Data, v.Iv, reason);
    }

    [Theory]
    [InlineData("not base64!", "SLTD1T9h7ERM35JpocJJhg==", IV)]
    [InlineData(KEY, "SLTD1T9h7ERM35Jpoc*Jhg==", IV)]
    [InlineData(KEY, "SLTD1T9h7ERM35JpocJJhg==", "ABEiM0RVZneImaq7zN3u/w=")]
    [InlineData(KEY, "", IV)]
    [InlineData("", "SLTD1T9h7ERM35JpocJJhg==", IV)]
    public void Text_that_is_not_base64_or_is_empty_fails_as_illegal_buffer(string key, string data, string iv) =>
        AssertIllegalBuffer(key, data, iv, "");

    [SkippableFact]
    public void Live_openssl_ciphertext_of_random_text_decrypts()
    {
        var openssl = SystemTool.Require("openssl", "openssl");
        var key = RandomNumberGenerator.GetBytes(16);
        var iv = RandomNumberGenerator.GetBytes(16);
        var plain = "{\"nickName\":\"玩家" + RandomNumberGenerator.GetInt32(1_000_000) + "\",\"pad\":\"" + new string('x', RandomNumberGenerator.GetInt32(40)) + "\"}";
        var info = new ProcessStartInfo(openssl) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // -K and -iv pass the raw key and IV in hex, so no passphrase or salt is involved, and -A
        // keeps the base64 on one line.
        foreach (var a in new[] { "enc", "-aes-128-cbc", "-base64", "-A", "-K", Convert.ToHexString(key), "-iv", Convert.ToHexString(iv) })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        process.StandardInput.Write(plain);
        // Closing the input tells openssl the text is complete; otherwise it would wait for more
        // and the read below would not return.
        process.StandardInput.Close();
        var data = process.StandardOutput.ReadToEnd().Trim();
        Assert.True(process.WaitForExit(10_000), "openssl did not finish");
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());

        Assert.Equal(plain, new WXBizDataCrypt(Convert.ToBase64String(key)).DecryptData(data, Convert.ToBase64String(iv)));
    }

    private static void AssertIllegalBuffer(string key, string data, string iv, string reason)
    {
        using var log = new LogCapture();

        var e = Assert.Throws<CryptographicException>(() => new WXBizDataCrypt(key).DecryptData(data, iv));

        Assert.Equal(WXBizDataCrypt.ILLEGAL_BUFFER, e.Message);
        // Exactly one entry is allowed, so logging the same failure twice breaks this.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith(FAILED + reason, line.Message);
        // With an empty reason the prefix check alone would pass on a line that ends after the
        // prefix.
        Assert.True(line.Message.Length > FAILED.Length, "the log line names no reason");
    }

    private sealed record Vector(string Name, string Key, string Iv, string Data, string? Plain);
}
