using System.Security.Cryptography;
using System.Text;

namespace Game.BaseSystem;

/// <summary>
/// Decrypts WeChat's encrypted user data: AES-128-CBC with PKCS#7 padding, key, data and IV in standard Base64.
/// Every failure is logged with its reason and reaches the caller as the same "Illegal Buffer" error.
/// </summary>
public sealed class WXBizDataCrypt
{
    public const string ILLEGAL_BUFFER = "Illegal Buffer";
    public const string INVALID_KEY_LENGTH = "[WXBizDataCrypt] Invalid session key length";
    public const int BLOCK_BYTES = 16;

    // Strict, so bytes that are not UTF-8 (a wrong key that happens to leave valid padding) fail instead of returning garbage.
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _sessionKey;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Keeps the session key text; it is checked when data is decrypted.</summary>
    public WXBizDataCrypt(string sessionKey) => _sessionKey = sessionKey;

    /// <summary>The decrypted text; throws <see cref="CryptographicException"/> "Illegal Buffer" on any failure.</summary>
    public string DecryptData(string encryptedData, string iv)
    {
        try
        {
            var key = Convert.FromBase64String(_sessionKey);
            var data = Convert.FromBase64String(encryptedData);
            var ivBytes = Convert.FromBase64String(iv);
            if (key.Length != BLOCK_BYTES)
            {
                throw new CryptographicException(INVALID_KEY_LENGTH);
            }
            if (ivBytes.Length != BLOCK_BYTES)
            {
                throw new CryptographicException($"[WXBizDataCrypt] Invalid iv length {ivBytes.Length}, {BLOCK_BYTES} expected");
            }
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(data, ivBytes, PaddingMode.PKCS7);
            var skip = plain.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            return _utf8.GetString(plain, skip, plain.Length - skip);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            GameLogger.Error("[WXBizDataCrypt] Decryption failed: " + e.Message);
            throw new CryptographicException(ILLEGAL_BUFFER, e);
        }
    }
}
