namespace Services.Protocol;

/// <summary>
/// The body cipher of both protocols: UTF-8 text, AES-128 in ECB mode with PKCS#7 padding under a key of 16 ASCII
/// characters, written as standard Base64. This is wire compatibility only, not protection: the key ships with
/// the program and ECB shows repeats.
/// </summary>
public static class BodyCipher
{
    public static string Encrypt(string content, string key)
    {
        using var aes = Create(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(content), PaddingMode.PKCS7));
    }

    /// <summary>False for bad Base64, a wrong key or bad padding; an empty text decrypts to an empty text.</summary>
    public static bool TryDecrypt(string? content, string key, out string plain, out string error)
    {
        plain = "";
        error = "";
        if (string.IsNullOrEmpty(content)) return true;
        try
        {
            using var aes = Create(key);
            var bytes = aes.DecryptEcb(Convert.FromBase64String(content), PaddingMode.PKCS7);
            plain = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes;
    }
}
