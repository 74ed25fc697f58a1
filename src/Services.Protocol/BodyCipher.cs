namespace Services.Protocol;

/// <summary>
/// The body cipher of both protocols: UTF-8 text, AES-128 in ECB mode with PKCS#7 padding under a key of 16 ASCII
/// characters, written as standard Base64. This is wire compatibility only, not protection: the key ships with
/// the program and ECB shows repeats.
/// </summary>
public static class BodyCipher
{
    public static string Encrypt(string content, string key) =>
        Convert.ToBase64String(CipherOf(key).EncryptEcb(Encoding.UTF8.GetBytes(content), PaddingMode.PKCS7));

    /// <summary>False for bad Base64, a wrong key or bad padding; an empty text decrypts to an empty text.</summary>
    public static bool TryDecrypt(string? content, string key, out string plain, out string error)
    {
        plain = "";
        error = "";
        if (string.IsNullOrEmpty(content)) return true;
        try
        {
            var bytes = CipherOf(key).DecryptEcb(Convert.FromBase64String(content), PaddingMode.PKCS7);
            plain = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    // Setting up a cipher costs more than a body's worth of encrypting: each thread keeps one per key (the protocols
    // use two) for its one-shot calls, which never overlap on a thread.
    [ThreadStatic] private static Dictionary<string, Aes>? t_Ciphers;

    private static Aes CipherOf(string key)
    {
        var ciphers = t_Ciphers ??= new Dictionary<string, Aes>(StringComparer.Ordinal);
        if (ciphers.TryGetValue(key, out var aes)) return aes;
        aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        // Bounded: a thread that meets many keys (tests with keys of their own) starts again.
        if (ciphers.Count >= 8)
        {
            foreach (var old in ciphers.Values) old.Dispose();
            ciphers.Clear();
        }
        ciphers[key] = aes;
        return aes;
    }
}
